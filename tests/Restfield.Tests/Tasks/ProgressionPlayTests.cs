using System.Globalization;
using System.Numerics;
using Restfield.Engine;
using Restfield.Game;
using Xunit;
using Xunit.Abstractions;

namespace Restfield.Tests.Tasks;

/// <summary>A new game of map ONE played headless by a simple bot that follows the missions: it carries coffins,
/// collects its money, claims awards, buys what the missions open (cheapest first), sends the dead to the night when
/// every pit is full, and upgrades its carry capacity. The timeline shows when each kind of zone was first offered
/// and first bought; the test holds that every kind gets both.</summary>
public class ProgressionPlayTests : GameTest
{
    readonly ITestOutputHelper _out;
    public ProgressionPlayTests(ITestOutputHelper output) => _out = output;

    const float Frame = 0.05f;
    static GameManager Gm => GameManager.Instance;
    static GameData Data => Gm.M_GameData;
    static PlayerCharacter Player => CharacterManager.Instance.Player;

    float _t;
    readonly Dictionary<EventType, float> _offered = new(), _bought = new();
    readonly List<string> _events = new();

    void Note(Dictionary<EventType, float> map, EventType kind, string what)
    {
        if (map.ContainsKey(kind)) return;
        map[kind] = _t;
        _events.Add($"{_t / 60f,6:0.0} min  {kind} first {what}");
    }

    readonly HashSet<(EventType, int)> _seenZones = new(), _gone = new();

    void Watch()
    {
        foreach (var z in Gm.UnlockDictionary.Values)
            if (z != null && _seenZones.Add((z.eventType, z.otherId)))
                _events.Add($"{_t / 60f,6:0.0} min    offered {z.eventType} {z.otherId}");
        foreach (var key in _seenZones)
            if (!_gone.Contains(key) && Gm.FindUnlock(key.Item1, key.Item2) == null && _gone.Add(key))
                _events.Add($"{_t / 60f,6:0.0} min    bought  {key.Item1} {key.Item2} (gold left {Data.currencyData.gold:0})");
        foreach (var z in Gm.UnlockDictionary.Values) if (z != null) Note(_offered, z.eventType, "offered");
        for (int c = 0; c < GameData.CemeteryCount; c++) if (Data.CemeteryList[c]) { Note(_bought, EventType.BUYCEMETERY, "bought"); break; }
        if (Data.ConveyorBeltList.Skip(1).Any(b => b)) Note(_bought, EventType.CONVEYORBELT, "bought");
        if (Data.staffOffice.isStaffOffice) Note(_bought, EventType.STAFFOFFICE, "bought");
        if (Data.bossOffice.isBossOffice) Note(_bought, EventType.BOSSOFFICE, "bought");
        if (Data.isPiggyBank) Note(_bought, EventType.PIGGYBANK, "bought");
    }

    /// <summary>One frame of walking towards <paramref name="to"/> at the player's speed (straight line); true on arrival.</summary>
    bool WalkTowards(Vector3 to) => BotWalk.Towards(Player, to, Player.m_CharacterData?.moveSpeed ?? 4f, Frame);

    void Tick()
    {
        Host.Step(Frame);
        _t += Frame;
        Watch();
    }

    /// <summary>Walks there, then stays until <paramref name="done"/> holds or the time runs out.</summary>
    void Go(Vector3 to, Func<bool> done, float stay)
    {
        if (!Player.isMove) { Tick(); return; }
        while (!WalkTowards(to) && _t < _limit) Tick();
        for (float s = 0; s < stay && !done() && _t < _limit; s += Frame) { Player.ToggleState(CharacterState.IDLE); Tick(); }
    }

    float _limit;
    int _lastDebug = -1;

    static float Remaining(Unlock z) => z.isAdvertising ? 0f : z.price - z.Paid;

    void ClaimAwards()
    {
        var tm = TaskManager.Instance;
        foreach (var item in tm.FinishTaskItemList.ToArray()) item.GetAward();
    }

    bool PitHasRoom(GravePit pit) => pit.m_CemeteryCapacity == null || !pit.m_CemeteryCapacity.isMax;

    [Fact]
    public void ANewGameOfMapOne_OffersAndBuildsEveryKindOfZone()
    {
        Host.FrameTime = Frame;
        // Long enough for the boss office; RESTFIELD_PLAY_MINUTES plays on for a longer look.
        float extra = float.TryParse(Environment.GetEnvironmentVariable("RESTFIELD_PLAY_MINUTES"), NumberStyles.Float, CultureInfo.InvariantCulture, out var m) ? m : 0f;
        _limit = Math.Max(30f, extra) * 60f;
        Boot(0);
        Tick();
        while (_t < 16f) Tick(); // the opening: the first hearse and the camera

        while (_t < _limit && (_bought.Count < 5 || _t < extra * 60f))
        {
            ClaimAwards();
            BuyUpgrades();
            AnswerOffers();
            var stack = Player.CoffinStack;
            var zone = Gm.UnlockDictionary.Values.Where(z => z != null && z.gameObject.activeInHierarchy && Remaining(z) <= Data.currencyData.gold)
                .OrderBy(Remaining).FirstOrDefault();
            var pits = Gm.GravePitDictionary.Values.Where(p => p != null && PitHasRoom(p)).ToList();
            var pile = Gm.GravePitDictionary.Values.FirstOrDefault(p => p.MoneyList.Count > 0);
            var belt = Gm.ConveyorBeltsList.FirstOrDefault(b => b.coffinController != null && b.coffinController.CoffinStack.Count > 0);
            int free = Player.m_CharacterData.loadNum;
            if (Environment.GetEnvironmentVariable("RESTFIELD_PLAY_DEBUG") != null && (int)(_t / 60f) != _lastDebug)
            {
                _lastDebug = (int)(_t / 60f);
                _events.Add($"   dbg gold {Data.currencyData.gold:0} stack {stack.Count} free {free} pits {pits.Count} zone {zone?.eventType} {zone?.otherId} pile {pile?.id} belt {belt?.id} move {Player.isMove} state {Gm.M_GameState} zones {string.Join(",", Gm.UnlockDictionary.Values.Select(z => $"{z.eventType}{z.otherId}:{Remaining(z):0}:{z.gameObject.activeInHierarchy}"))}");
            }

            if (stack.Count > 0 && pits.Count > 0 && (free == 0 || belt == null))
                Go(pits[0].m_GravePitCoffinManager.transform.position, () => stack.Count == 0, 2f);
            else if (zone != null && (Data.CemeteryList[0] || stack.Count > 0))
                Go(zone.transform.position, () => !Gm.UnlockDictionary.ContainsValue(zone), 30f);
            else if (pile != null)
                Go(pile.MoneyList[0].transform.position, () => pile.MoneyList.Count == 0, 1f);
            else if (belt != null && free > 0 && (pits.Count > 0 || !Data.CemeteryList[0]))
                Go(belt.coffinController.transform.position, () => Player.m_CharacterData.loadNum == 0 || belt.coffinController.CoffinStack.Count == 0, 1f);
            else if (pits.Count == 0 && Gm.m_NightModeProgress != null && Gm.m_NightModeProgress.gameObject.activeInHierarchy)
                PlayTheNight();
            else Tick();
        }

        var report = string.Join("\n", _events);
        _out.WriteLine(report);
        Log.Info("Progression on map one:\n" + report);
        foreach (var kind in new[] { EventType.BUYCEMETERY, EventType.CONVEYORBELT, EventType.STAFFOFFICE, EventType.BOSSOFFICE, EventType.PIGGYBANK })
        {
            Assert.True(_offered.ContainsKey(kind), $"{kind} was never offered\n{report}");
            Assert.True(_bought.ContainsKey(kind), $"{kind} was never bought\n{report}");
            Assert.True(_offered[kind] <= _bought[kind]);
        }
        // The staff office needs only belt 0, the boss office cemetery 5: the first comes well before the second.
        Assert.True(_offered[EventType.STAFFOFFICE] < _offered[EventType.BOSSOFFICE]);
    }

    /// <summary>Walking over an ad prop opens its offer; the bot watches (the stand-in ad service grants).</summary>
    void AnswerOffers()
    {
        var panel = UIManager.Instance.m_Panel_Game;
        foreach (var dialog in new[] { panel.m_BalanceCarUI, panel.m_CoffinBuffUI, panel.m_WitchHatUI })
        {
            if (dialog == null || !dialog.activeSelf) continue;
            _events.Add($"{_t / 60f,6:0.0} min  accepted the {dialog.name} offer");
            dialog.transform.Find("Card/Accept")?.gameObject.GetComponent<Restfield.Engine.UI.Button>()?.onClick.Invoke();
            dialog.SetActive(false);
        }
    }

    void BuyUpgrades()
    {
        var panel = UIManager.Instance.m_Panel_Game;
        if (!Data.bossOffice.isBossOffice) return;
        // Capacity is worth the most to a carrier; bought when it leaves a cushion for the next zone.
        var cap = (BuyButBase)panel.PanelBossOfficeList[1];
        if (!cap.IsMax && Data.currencyData.gold >= cap.NextPrice * 2)
        {
            _events.Add($"{_t / 60f,6:0.0} min  player capacity level {Data.bossOffice.playerLoadLv + 1}");
            cap.BuyBut();
        }
    }

    void PlayTheNight()
    {
        var zone = Gm.m_NightModeProgress.transform.position;
        _events.Add($"{_t / 60f,6:0.0} min  night (gold {Data.currencyData.gold:0})");
        while (Gm.M_GameState != GameState.NIGHT && _t < _limit)
        {
            if (WalkTowards(zone)) Player.ToggleState(CharacterState.IDLE);
            Tick();
            if (_t > _limit) return;
        }
        // The gun fires by itself; the player stands and lets the monsters come.
        while (Gm.M_GameState == GameState.NIGHT && _t < _limit)
        {
            // The night ends on the settlement panel: take the plain exit.
            var settle = UIManager.Instance.m_Panel_Game.m_SettlePanel;
            if (settle != null && settle.IsOpen) settle.ReturmBtn();
            Tick();
        }
        for (int i = 0; i < 80; i++) Tick(); // the fade back to day
    }
}
