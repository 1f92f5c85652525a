/*
 * Checks the disc drawn under characters and props, and the silhouette that only some of them
 * have. Templates are inspected straight after they are made, the player is looked up in the
 * booted scene, and a mourner is taken from the pool and returned repeatedly. The last two also
 * read RenderRegistry, where a disc must be listed exactly as long as its owner is in play.
 */
using Restfield.Engine;
using Restfield.Game;
using Restfield.Game.Content;
using Xunit;

namespace Restfield.Tests.TemplateTests;

public class GroundingTests : GameTest
{
    [Theory]
    [InlineData("Boss", true)]
    [InlineData("Staff", true)]
    [InlineData("03", false)]
    [InlineData("Skeleton", false)]
    [InlineData("Coffin", false)]
    [InlineData("Hearse", false)]
    [InlineData("PiggyBank", false)]
    public void CharactersCoffinsAndProps_GetAGroundDisc_AndOnlyPlayerAndStaffASilhouette(string asset, bool silhouette)
    {
        Boot(0);
        var go = TemplateLibrary.Instantiate(asset);
        var blob = go.GetComponent<BlobShadow>();
        Assert.NotNull(blob);
        Assert.True(blob.radius > 0f && blob.strength > 0f);
        var parts = new List<MeshRenderer>();
        // Hidden parts are included, so each mesh of the template has to agree on the silhouette,
        // not just those visible at the start.
        go.GetComponentsInChildren(parts, includeInactive: true);
        Assert.NotEmpty(parts);
        Assert.All(parts, r => Assert.Equal(silhouette, r.silhouette.a > 0f));
    }

    [Fact]
    public void ThePlayerInTheScene_HasItsDisc()
    {
        Boot(0);
        var player = CharacterManager.Instance.Player;
        Assert.NotNull(player.GetComponent<BlobShadow>());
        Assert.Contains(RenderRegistry.All, r => r is BlobShadow b && b.gameObject == player.gameObject);
    }
    [Fact]
    public void APooledMourner_KeepsExactlyOneDisc_OnTheGround_OverManyLives()
    {
        Boot(0);
        // Boot fills the pools ahead of play; with them emptied the one copy comes back every life.
        AssetsPool.Instance().RemovePool();
        GameObject previous = null;
        for (int life = 0; life < 5; life++)
        {
            var go = GameFactory.Instance().CreateCharacter("04");
            if (previous != null) Assert.Same(previous, go); // the pool hands the same one out again
            previous = go;
            go.transform.position = new System.Numerics.Vector3(life, 0f, 0f);
            var discs = new List<BlobShadow>();
            go.GetComponentsInChildren(discs, includeInactive: true);
            var disc = Assert.Single(discs);
            Assert.Equal(0f, disc.groundY);
            // The component count above would miss one disc registered twice, so the registry is
            // counted separately.
            Assert.Equal(1, RenderRegistry.All.Count(r => r is BlobShadow b && b.gameObject == go));
            go.ReturnToPool();
            // A disc left in the registry after its owner went back to the pool would add up with
            // each life, so returning must remove it.
            Assert.DoesNotContain(RenderRegistry.All, r => r is BlobShadow b && b.gameObject == go);
        }
    }
}
