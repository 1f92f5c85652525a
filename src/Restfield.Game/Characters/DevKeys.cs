using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Developer shortcuts on the player (developer mode only): F6 rides the balance car, F7 puts on the witch hat, F8 drops a corpse on belt 0, F9 fills every built cemetery (a fresh map gets two) and brings the night, F5 builds and stocks incinerator 0 (then 1) and walks the player over to it.</summary>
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
        if (Input.GetKeyDown(Key.F9)) NightNow();
        if (Input.GetKeyDown(Key.F5)) GameManager.Instance?.DevStockIncinerator(player);
        if (Input.GetKeyDown(Key.F8))
        {
            var belts = GameManager.Instance?.ConveyorBeltsList;
            if (belts != null)
                for (int i = 0; i < belts.Count; i++)
                    if (belts[i] != null && belts[i].id == 0) { belts[i].DevDropCorpse(); break; }
        }
    }

    static void NightNow()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.M_GameState != GameState.INGAME) return;
        var built = gm.M_GameData.CemeteryList;
        if (gm.GravePitDictionary.Count == 0 && built.Count > 1)
        {
            // A fresh map: two cemeteries, so the night has pits to rise from.
            for (int id = 0; id < 2; id++) { built[id] = true; gm.CreateGravePit(id); }
        }
        gm.LoadNightModeProgress();
        foreach (var kv in gm.GravePitDictionary)
        {
            var c = kv.Value?.m_CemeteryCapacity;
            while (c != null && !c.isMax) c.CemeteryBurt();
        }
        if (gm.CemeteryConfigIsThere()) UIManager.Instance?.m_Panel_Game?.OpenNightModeLogic();
    }
}
