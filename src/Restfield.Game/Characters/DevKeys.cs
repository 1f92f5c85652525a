using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Developer shortcuts on the player (developer mode only): F6 rides the balance car, F7 puts on the witch hat, F8 drops a corpse on belt 0.</summary>
public class DevKeys : Component
{
    public PlayerCharacter player;

    protected override void Update()
    {
        if (player == null || !player.IsAlive) return;
        if (Input.GetKeyDown(Key.F6)) player.EquipBalanceCar();
        if (Input.GetKeyDown(Key.F7))
        {
            player.EquipWitchHat();
            var d = GameManager.Instance?.M_GameData;
            if (d != null) d.isWitchHat = true;
        }
        if (Input.GetKeyDown(Key.F8))
        {
            var belts = GameManager.Instance?.ConveyorBeltsList;
            if (belts != null)
                for (int i = 0; i < belts.Count; i++)
                    if (belts[i] != null && belts[i].id == 0) { belts[i].DevDropCorpse(); break; }
        }
    }
}
