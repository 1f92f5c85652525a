using Restfield.Engine;
using Restfield.Game;

namespace Restfield.Bench;

/// <summary>A whole night of 120 monsters on map TWO, headless, from nightfall to the return of day: waves from three
/// pits, the chase on the walk grid, the top gun firing real bullets, deaths, loot flights, experience, bars.
/// The player is kept alive. Work unit = one 60 Hz frame.</summary>
public sealed class NightBench : GameBench
{
    public override string Name => "Game night frame (120 monsters)";
    public override void Setup()
    {
        BootMap(1);
        Host.Step(2f);
        var gm = GameManager.Instance;
        for (int id = 0; id < 3; id++) { gm.M_GameData.CemeteryList[id] = true; gm.CreateGravePit(id); }
        gm.LoadNightModeProgress();
        gm.M_GameData.gradeData.weapponGrade = gm.M_PropertyData.WeapponAttributeList.Count - 1;
        gm.m_NightModeLogic.random = new Random(1);
    }

    public override int Run()
    {
        var gm = GameManager.Instance;
        foreach (var kv in gm.GravePitDictionary) kv.Value.m_CemeteryCapacity.capacity = 40;
        gm.m_NightModeLogic.OpenNightMode();
        var player = CharacterManager.Instance.Player;
        int frames = 0;
        // Until day is back and its fade has opened.
        while (frames < 60 * 600 && (gm.M_GameState == GameState.NIGHT || gm.m_CameraFadeInOut.Radius < ScreenFade.Open))
        {
            if (player.m_Gun != null) player.life = player.FullLife();
            var settle = UIManager.Instance?.m_Panel_Game?.m_SettlePanel;
            if (settle != null && settle.IsOpen) settle.ReturmBtn(); // the night ends on the settlement's plain exit
            Runtime.Frame(1f / 60f);
            frames++;
        }
        return frames;
    }
}
