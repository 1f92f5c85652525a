/*
 * Plays the game from boot until Data.oneGame turns false, choosing one errand per round from the
 * current game state. Go carries out an errand by walking and then waiting, and Tick moves the
 * engine and the test's own clock together. Meanwhile Capture listens to the log and keeps the
 * tutorial events in the order they arrive. The closing asserts compare that order with the
 * expected one and check what the tutorial leaves behind.
 */
using System.Globalization;
using System.Numerics;
using Restfield.Engine;
using Restfield.Game;
using Xunit;
using Xunit.Abstractions;

namespace Restfield.Tests.Tutorial;

/// <summary>A new player's whole first game on map ONE, headless, with a scripted player that does what the guide
/// lines ask: coffins from belt 0 to cemetery 0, the money, the night, the settlement, the weapon station. (The second
/// coffin is laid before its burial ends, so "complete_tutorial" comes before "hint_005".)</summary>
public class FirstGameTests : GameTest
{
    readonly ITestOutputHelper _out;
    public FirstGameTests(ITestOutputHelper output) => _out = output;

    const float Frame = 0.05f;
    static GameManager Gm => GameManager.Instance;
    static GameData Data => Gm.M_GameData;
    static PlayerCharacter Player => CharacterManager.Instance.Player;
    /// <summary>
    /// Simulated seconds since the test began. Only Tick advances it, so the limits below do not
    /// depend on how fast the machine runs.
    /// </summary>
    float _t;
    readonly List<string> _hints = new();

    /// <summary>
    /// Keeps the word after the mark, up to the next space, if it is a hint or tutorial event:
    /// "analytics: hint_001 x" adds "hint_001".
    /// </summary>
    void Capture(LogLevel level, string text)
    {
        const string mark = "analytics: ";
        int i = text.IndexOf(mark, StringComparison.Ordinal);
        if (i < 0) return;
        var name = text[(i + mark.Length)..].Split(' ')[0];
        if (name.StartsWith("hint_", StringComparison.Ordinal) || name.EndsWith("_tutorial", StringComparison.Ordinal)) _hints.Add(name);
    }

    void Tick() { Host.Step(Frame); _t += Frame; }

    /// <summary>
    /// Speed is at least 4, also while the character data is null, which makes a step of 0.2 or
    /// more per frame.
    /// </summary>
    static bool WalkTowards(Vector3 to) => BotWalk.Towards(Player, to, Math.Max(4f, Player.m_CharacterData?.moveSpeed ?? 4f), Frame);

    /// <summary>
    /// Walks to the spot, then stands there until done() holds or stay seconds pass. done() is not
    /// asked during the walk, and limit is a point on the _t clock, not a duration.
    /// </summary>
    void Go(Vector3 to, Func<bool> done, float stay, float limit)
    {
        while (!WalkTowards(to) && _t < limit) Tick();
        for (float s = 0; s < stay && !done() && _t < limit; s += Frame) { Player.ToggleState(CharacterState.IDLE); Tick(); }
    }

    [Fact]
    public void ANewPlayer_IsLedFromTheFirstCoffinToTheWeaponStation_AndTheTutorialEnds()
    {
        Host.FrameTime = Frame;
        // Subscribed before Boot so that events logged while booting are caught too. The sink is
        // static, hence the removal in the finally block.
        Log.Sink += Capture;
        try
        {
            const float limit = 20f * 60f;
            Boot(0);
            while (_t < 16f) Tick(); // the opening: the first hearse and the camera
            int nights = 0;
            while (_t < limit && Data.oneGame)
            {
                // While the game holds the player still, only time may pass.
                if (!Player.isMove) { Tick(); continue; }
                var settle = UIManager.Instance.m_Panel_Game.m_SettlePanel;
                if (Gm.M_GameState == GameState.NIGHT)
                {
                    if (settle.IsOpen) settle.ReturmBtn();
                    Tick();
                    continue;
                }
                // Looked up afresh each round, since every errand can change them. A pit without a
                // capacity object counts as having room.
                var stack = Player.CoffinStack;
                var pit = Gm.GravePitDictionary.Values.FirstOrDefault(p => p.m_CemeteryCapacity == null || !p.m_CemeteryCapacity.isMax);
                var pile = Gm.GravePitDictionary.Values.FirstOrDefault(p => p.MoneyList.Count > 0);
                var belt = Gm.ConveyorBeltsList.FirstOrDefault(b => b.coffinController != null && b.coffinController.CoffinStack.Count > 0);
                var zone = Gm.FindUnlock(EventType.BUYCEMETERY, 0);
                var night = Gm.m_NightModeProgress;
                var station = Gm.weaponUpgrade;
                // The order of the branches is the priority. The station waits for a first night.
                // Night is entered with empty hands, when no pit has room or when dieNum is 0 and
                // pit 0 holds at least two. A carried coffin goes to a pit with room, and only
                // without one to the cemetery zone. Money comes before fetching another coffin,
                // and with nothing to do a frame passes.
                if (station != null && nights > 0)
                    Go(station.transform.position, () => !Data.oneGame, 1f, limit);
                else if (night != null && night.gameObject.activeInHierarchy && stack.Count == 0 && (pit == null || Data.gradeData.dieNum == 0 && Gm.GravePitDictionary[0].m_CemeteryCapacity.capacity >= 2))
                {
                    Go(night.transform.position, () => Gm.M_GameState == GameState.NIGHT, 4f, limit);
                    // Counted only if night really fell; if the wait ran out, a later round tries
                    // again.
                    if (Gm.M_GameState == GameState.NIGHT) nights++;
                }
                else if (stack.Count > 0 && pit != null)
                    Go(pit.m_GravePitCoffinManager.transform.position, () => stack.Count == 0, 3f, limit);
                else if (zone != null && zone.gameObject.activeInHierarchy && stack.Count > 0)
                    Go(zone.transform.position, () => Gm.FindUnlock(EventType.BUYCEMETERY, 0) == null, 30f, limit);
                else if (pile != null)
                    Go(pile.MoneyList[0].transform.position, () => pile.MoneyList.Count == 0, 1f, limit);
                else if (belt != null && Player.m_CharacterData.loadNum > 0)
                    Go(belt.coffinController.transform.position, () => Player.m_CharacterData.loadNum == 0 || belt.coffinController.CoffinStack.Count == 0, 1f, limit);
                else Tick();
            }
            var g = Data.gradeData;
            var c = Data.currencyData;
            // Player and weapon grades count from zero, so grade 0 is printed as 1; the monster
            // grades are printed as stored.
            string report = string.Format(CultureInfo.InvariantCulture,
                "first game of map one: {0:0.0} simulated minutes, {1} night(s); gold {2:0}, materials {3}/{4}/{5}; player level {6}, weapon grade {7}, monster grades {8}/{9}/{10}; hints {11}",
                _t / 60f, nights, c.gold, c.ordinary, c.rare, c.veryRare, g.playerGrade + 1, g.weapponGrade + 1,
                g.ordinaryMonsterGrade, g.elitesMonsterGrade, g.bossMonsterGrade, string.Join(" ", _hints));
            _out.WriteLine(report);
            Log.Info(report);
            // Fails if the loop ended on the time limit instead of the end of the tutorial; the
            // report tells how far the game got.
            Assert.False(Data.oneGame, report);
            // The order must match exactly, except that hint_009 may come at any point, any number
            // of times, or not at all.
            Assert.Equal(new[] { "start_tutorial", "hint_001", "hint_002", "hint_003", "hint_004", "complete_tutorial", "hint_005", "hint_006", "hint_007", "hint_008" },
                _hints.Where(h => h != "hint_009").ToArray());
            Assert.All(UIManager.Instance.m_Panel_Game.ObjList, o => Assert.True(o.activeSelf));
            Assert.Empty(Gm.LineEffetList);
        }
        finally { Log.Sink -= Capture; }
    }
}
