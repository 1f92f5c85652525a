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
        if (Input.GetKeyDown(Key.F5)) StockIncinerator(GameManager.Instance, player);
        if (Input.GetKeyDown(Key.F8))
        {
            var belts = GameManager.Instance?.ConveyorBeltsList;
            if (belts != null)
                for (int i = 0; i < belts.Count; i++)
                    if (belts[i] != null && belts[i].id == 0) { belts[i].DevDropCorpse(); break; }
        }
    }

    /// <summary>Incinerator 0 built if it is not (on a second press incinerator 1 as well), a dozen coffins on its
    /// intake, and the player set down beside the urn counter.</summary>
    internal static void StockIncinerator(GameManager gm, PlayerCharacter player)
    {
        var data = gm?.M_GameData;
        if (data == null) return;
        int id = gm.FindIncinerator(0) == null ? 0 : 1;
        if (gm.FindIncinerator(id) == null)
        {
            while (data.IncineratorList.Count <= id) data.IncineratorList.Add(new GameData.Incinerator());
            data.IncineratorList[id].isUnlock = true;
            gm.CreateIncinerator(id);
        }
        var inc = gm.FindIncinerator(id);
        if (inc?.m_CoffinManager == null) return;
        var stack = new Stack<ICoffin>();
        for (int i = 0; i < 12 && inc.m_CoffinManager.CoffinStack.Count < IncineratorCoffinManager.Capacity; i++)
        {
            var coffin = GameFactory.Instance().Create("Coffin").GetComponent<Coffin>();
            if (coffin == null) break;
            coffin.transform.position = inc.m_CoffinManager.transform.position + new System.Numerics.Vector3(0f, 3f, 0f);
            stack.Push(coffin);
            inc.m_CoffinManager.AddCoffin(stack, null, true);
        }
        // Between the furnace and the head of the queue, where the camera sees both.
        var post = PointManager.Instance?.IncineratorAIPoint;
        var route = PointManager.Instance?.m_CineraryCasketAIPoint;
        if (player != null && post != null && route != null && route.Length > 1)
            player.transform.position = (post.position + route[1].position) * 0.5f + (inc.transform.position - post.position) * 0.35f;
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
