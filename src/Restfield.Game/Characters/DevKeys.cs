using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Developer shortcuts on the player (developer mode only): F6 rides the balance car, F7 puts on the witch hat.</summary>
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
    }
}
