using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;

namespace Restfield.Game;

/// <summary>The night's blood bag: touched by the player holding a gun, it heals to full life (the pet adds a fifth
/// of the gun's life) and the next bag comes 20 seconds later. The game controller forgets a used bag at once, so
/// daybreak never recycles it a second time.</summary>
public partial class BloodBag : PropsBase
{
    public const float Delay = 20f;
    public const float Height = 1.2f;
    public const string Name = "BloodBag";

    /// <summary>A bag at a random point of <paramref name="area"/> (its box on the ground), y = 1.2.</summary>
    public static BloodBag Place(BoxCollider area, Random random)
    {
        if (!GameFactory.Instance().IsKnownAsset(Name)) return null;
        var go = GameFactory.Instance().Create(Name);
        var at = new Vector3(0f, Height, 0f);
        if (area != null)
        {
            var c = area.transform.position + area.center;
            var s = area.size;
            at.X = c.X + ((float)random.NextDouble() - 0.5f) * s.X;
            at.Z = c.Z + ((float)random.NextDouble() - 0.5f) * s.Z;
        }
        else Log.Warn("The map has no blood-bag area; the bag lies at the origin.");
        go.transform.SetParent(null, false);
        go.transform.position = at;
        return go.GetComponent<BloodBag>() ?? go.AddComponent<BloodBag>();
    }

    protected override void OnEnter(Collider other)
    {
        var player = other?.GetComponent<PlayerCharacter>();
        var gm = GameManager.Instance;
        if (player == null || player.m_Gun == null || gm == null || gm.M_GameState != GameState.NIGHT) return;
        ReturnBlood(player);
        if (gm.m_BloodBag == this) gm.m_BloodBag = null;
        gm.LoadBloodBag();
        MyReset();
    }

    public void ReturnBlood(PlayerCharacter player)
    {
        float pet = GameManager.Instance?.M_GameData?.isPet == true ? PlayerCharacter.PetLife * (player.m_Gun?.M_WeapponAttribute?.life ?? 0f) : 0f;
        player.Life = player.FullLife() + pet;
        NightFx.Play("BloodBagEffect", transform.position, Quaternion.Identity);
        AudioRequests.PlayOnce("BloodBag");
    }

    public override void MyReset()
    {
        if (gameObject.activeSelf) AssetsPool.Instance().Recovery(Name, gameObject);
    }
}
