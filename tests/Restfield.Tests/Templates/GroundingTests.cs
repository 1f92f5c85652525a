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
}
