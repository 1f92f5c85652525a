/*
 * Runs the game headless and plays it by script, looking for faults that only long play brings
 * out. Run alternates between State.Play, which advances the game frame by frame, and
 * State.Switch, which changes the map, until both maps have had their hours; State.Finish then
 * makes the last checks. Within Play, money is compared after each frame, DecideNext moves the
 * player about twice a second and Check compares the records with the scene once a minute. The
 * counters and samples in State live across map switches, while the purse and the expected gold
 * are taken anew for the new map. The game's state is static, so Run resets it before and after.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Storage;
using Restfield.Game;

namespace Restfield.Reliability;

/// <summary>A scripted player plays new games on both maps for hours of game time, switching maps through the game's
/// own switch every <see cref="SegmentMinutes"/> minutes. It carries coffins from the belts to the pits, collects
/// the money piles, buys every zone it can afford (cemeteries, belts, offices, piggy bank, incinerators) and the
/// capacity upgrades. Checked all along: no exception is logged, money is never negative and changes only through
/// the purse, every pile in the record matches the pickups lying on the map, no coffin is held twice or held after
/// it was recycled, and pool sizes, scene objects and managed memory stay flat once the game has grown.</summary>
public static class Soak
{
    public const double SegmentMinutes = 30;
    /// <summary>
    /// Seconds of game time between two decisions of the player; Fight and the stay countdown use
    /// it as their unit too.
    /// </summary>
    const float Decide = 0.5f;
    /// <summary>
    /// Seconds of game time between two comparisons of the records with the scene, which are too
    /// broad to make at each frame.
    /// </summary>
    const float CheckEvery = 60f;

    public static Report Run(string dir, double hoursPerMap, int seed) => Report.Timed("soak", r =>
    {
        var rng = new Random(seed);
        var s = new State(r, rng);
        // Attached before the boot, so exceptions logged while the game starts count as well.
        Log.Sink += s.OnLog;
        try
        {
            Runtime.ResetAll();
            KeyValueStore.ResetForTests();
            s.Host = new HeadlessHost(30);
            GameApp.Boot(new GameOptions { Map = 0, DataDir = dir });
            s.Host.Frames(2);
            // A run shorter than a segment is played in one piece: 0.1 h gives 360 s, not 1800.
            double segment = Math.Min(SegmentMinutes * 60, hoursPerMap * 3600);
            var played = new double[2];
            int switches = 0;
            // The 1 s of slack keeps rounding in the summed lengths from asking for one more tiny
            // segment. At 0.1 h per map the loop plays 360 s on the first map, switches, plays 360
            // s on the second and breaks after a single switch; at 8 h it takes 16 segments per
            // map and 31 switches.
            while (played[0] < hoursPerMap * 3600 - 1 || played[1] < hoursPerMap * 3600 - 1)
            {
                // Read from the running game rather than tracked here, so the time is credited to
                // the map that is really loaded.
                int map = GameManager.Instance.sceneType == SceneType.ONE ? 0 : 1;
                double length = Math.Min(segment, hoursPerMap * 3600 - played[map]);
                if (length > 1) { s.Play(length); played[map] += length; }
                if (played[1 - map] < hoursPerMap * 3600 - 1) { s.Switch(1 - map); switches++; }
                else if (played[map] >= hoursPerMap * 3600 - 1) break;
            }
            // Has to run while the game is still up, because the checks and the progress lines
            // read its live data.
            s.Finish();
            r.Figure(s.Progress(0)); r.Figure(s.Progress(1));
            r.Figure($"simulated {hoursPerMap:0.##} h per map, {switches} map switches, {s.Frames} frames");
            foreach (var f in s.Figures()) r.Figure(f);
        }
        finally
        {
            // Detached before the reset, so nothing logged during the teardown reaches the report.
            Log.Sink -= s.OnLog;
            Runtime.ResetAll();
            KeyValueStore.ResetForTests();
        }
    });

    sealed class State
    {
        readonly Report _r;
        readonly Random _rng;
        public HeadlessHost Host;
        public long Frames;
        float _sinceDecide, _sinceCheck, _stay;
        /// <summary>
        /// Game seconds played over both maps together. Frames spent waiting in Switch are not
        /// added, so the hours in messages count play only.
        /// </summary>
        double _time;
        Vector3 _target;
        string _doing = "";
        /// <summary>
        /// Fault counters. They go on counting after the first few faults have been reported as
        /// failures, so a fault that repeats at each frame does not flood the report while its
        /// total still shows in the figures.
        /// </summary>
        int _exceptions, _moneyOutside, _pileMismatch, _coffinFaults, _negative;
        int _zonesBought, _upgrades, _pilesCollected;
        /// <summary>
        /// The gold last announced by the purse; NaN means unknown, and EveryFrame then skips the
        /// comparison.
        /// </summary>
        float _expectedGold = float.NaN;
        Purse _purse;
        readonly List<(double hour, int pooled, int objects, long bytes)> _samples = new();
        readonly Dictionary<int, int> _lastPitGrade = new();

        public State(Report r, Random rng) { _r = r; _rng = rng; }

        /// <summary>
        /// Counts error lines that contain "Exception" and ignores other errors. The first five
        /// become failures, cut to three lines of text.
        /// </summary>
        public void OnLog(LogLevel level, string text)
        {
            if (level != LogLevel.Error || !text.Contains("Exception", StringComparison.Ordinal)) return;
            if (_exceptions++ < 5) _r.Fail($"exception logged at {_time / 3600:0.00} h: {FirstLines(text)}");
        }

        static string FirstLines(string t) { var l = t.Split('\n'); return string.Join(" | ", l.Take(3)).Trim(); }

        GameManager Gm => GameManager.Instance;
        GameData Data => Gm?.M_GameData;
        PlayerCharacter Player => CharacterManager.Instance?.Player;

        /// <summary>
        /// Advances the game by at least the given seconds, overshooting by less than one frame.
        /// Hook comes first so that the purse is being followed before the first comparison.
        /// </summary>
        public void Play(double seconds)
        {
            Hook();
            double end = _time + seconds;
            float dt = Host.FrameTime;
            while (_time < end)
            {
                Host.Frames(1);
                Frames++;
                _time += dt;
                _sinceDecide += dt; _sinceCheck += dt;
                EveryFrame();
                if (_sinceDecide >= Decide) { _sinceDecide = 0; DecideNext(); }
                // Setting SOAK_DEBUG to 1 prints a state line after each check.
                if (_sinceCheck >= CheckEvery) { _sinceCheck = 0; Check(); if (Environment.GetEnvironmentVariable("SOAK_DEBUG") == "1") Console.WriteLine(Debug()); }
                // The number of samples sets the next due time: with none taken the first is due
                // at 3600 s, with one taken the second at 7200 s.
                if (_time >= 3600 * (_samples.Count + 1)) Sample();
            }
        }

        /// <summary>
        /// Follows the current purse. Both events are taken to carry the new balance, not the
        /// difference. A purse already followed is skipped, since Play calls this at the start of
        /// each segment and would otherwise subscribe again.
        /// </summary>
        void Hook()
        {
            var p = Gm?.Purse;
            if (p == null || ReferenceEquals(p, _purse)) return;
            _purse = p;
            p.GoldAdded += g => _expectedGold = g;
            p.GoldReduced += g => _expectedGold = g;
            _expectedGold = p.Gold;
        }

        /// <summary>
        /// Compares the saved gold with the purse's last word. The match is exact on purpose of the
        /// check: both sides should be the same float, so a tolerance would only hide small
        /// changes.
        /// </summary>
        void EveryFrame()
        {
            var d = Data;
            if (d == null) return;
            float gold = d.currencyData.gold;
            // Counts frames with negative gold, not separate incidents.
            if (gold < 0f && _negative++ < 3) _r.Fail($"gold {gold} at {_time / 3600:0.00} h");
            if (!float.IsNaN(_expectedGold) && gold != _expectedGold)
            {
                if (_moneyOutside++ < 3) _r.Fail($"money changed outside the purse at {_time / 3600:0.00} h: {_expectedGold} -> {gold} ({_doing})");
                // Accepts the new amount, so one stray change is counted once and not again at
                // each later frame.
                _expectedGold = gold;
            }
        }

        // ------------------------------------------------------------ the player's choices

        void DecideNext()
        {
            var gm = Gm; var d = Data; var player = Player;
            if (gm == null || d == null || player == null || !player.IsAlive) return;
            // The night ends on the settlement panel: take the plain exit.
            var settle = UIManager.Instance?.m_Panel_Game?.m_SettlePanel;
            if (settle != null && settle.IsAlive && settle.IsOpen)
            {
                settle.ReturmBtn();
                return;
            }
            if (gm.M_GameState == GameState.NIGHT) { Fight(gm, player); return; }
            // The flag is set on stepping into the night zone, so one call is counted once, at the
            // first later decision that gets past the night check.
            if (_nightStarted) { _nightStarted = false; _nights++; }
            // Lets the player stand still while the game reacts. A stay of 1.5 skips three
            // decisions, so the next choice falls on the fourth, about 2 s after the move.
            if (_stay > 0f) { _stay -= Decide; return; }

            // Money first: piles, then whatever it buys.
            foreach (var pit in gm.GravePitDictionary.Values)
            {
                if (pit == null || !pit.IsAlive) continue;
                var m = pit.MoneyList.FirstOrDefault(x => x != null && x.IsAlive);
                // Counts trips to a pickup; a pile that takes several trips adds several.
                if (m != null) { Go(m.transform.position, 1.5f, "collecting a pile"); _pilesCollected++; return; }
            }
            var urnPile = gm.cineraryCasketMoney;
            if (urnPile != null && urnPile.IsAlive)
            {
                var m = urnPile.MoneyList.FirstOrDefault(x => x != null && x.IsAlive);
                if (m != null) { Go(m.transform.position, 1.5f, "collecting the urn pile"); _pilesCollected++; return; }
            }
            // What is still owed decides whether a zone is affordable: with a price of 500, 400
            // paid and 100 gold it qualifies. Advertising zones qualify whatever they cost. The
            // lowest full price goes first, not the lowest remainder.
            var zone = gm.UnlockDictionary.Values
                .Where(z => z != null && z.IsAlive && z.gameObject.activeInHierarchy && (z.isAdvertising || z.price - z.Paid <= d.currencyData.gold))
                .OrderBy(z => z.price).FirstOrDefault();
            if (zone != null) { Go(zone.transform.position, 5f, $"buying zone {zone.eventType} {zone.otherId}"); _zonesBought++; return; }
            foreach (var pit in gm.GravePitDictionary.Values)
            {
                var cap = pit?.m_CemeteryCapacity;
                if (cap == null || !cap.IsAlive || !cap.gameObject.activeInHierarchy || cap.m_CemeteryConfig == null || cap.m_CemeteryConfig.cost <= 0) continue;
                // Again the remainder counts; missing cemetery data means nothing has been paid
                // yet.
                if (cap.m_CemeteryConfig.cost - (cap.m_CemeteryData?.cost ?? 0f) > d.currencyData.gold) continue;
                Go(cap.transform.position, 5f, $"upgrading cemetery {cap.id}"); _upgrades++; return;
            }

            // Coffins: only to pits with room, and only fetched while some pit has room.
            var open = gm.GravePitDictionary.Values
                .Where(p => p != null && p.IsAlive && p.m_GravePitCoffinManager != null && !(p.m_CemeteryCapacity?.IsFull ?? false))
                .ToList();
            // When every cemetery is full (or a good while has passed), night: the dead rise, and the graves empty.
            var nightZone = gm.m_NightModeProgress;
            // Some pit must hold a capacity above 0, so no night is called over empty graves. The
            // start value of _lastNight lies far in the past, which lets the 600 s condition pass
            // for the first night.
            if (nightZone != null && nightZone.IsAlive && nightZone.gameObject.activeInHierarchy
                && (open.Count == 0 || _time - _lastNight > 600) && gm.GravePitDictionary.Values.Any(p => p?.m_CemeteryCapacity?.capacity > 0))
            {
                _lastNight = _time;
                _nightStarted = true;
                Go(nightZone.transform.position, 4f, "calling the night");
                return;
            }
            // Materials go into the next weapon level.
            var station = gm.weaponUpgrade;
            // At most one visit in 120 s, so materials that the station does not take cannot trap
            // the player there.
            if (station != null && station.IsAlive && station.gameObject.activeInHierarchy && _time - _lastStation > 120
                && (d.currencyData.ordinary > 0 || d.currencyData.rare > 0 || d.currencyData.veryRare > 0))
            {
                _lastStation = _time;
                Go(station.transform.position, 4f, "upgrading the weapon");
                return;
            }
            var furnaces = gm.IncineratorList.Where(f => f != null && f.IsAlive && f.m_CoffinManager != null && f.m_CoffinManager.CoffinStack.Count < IncineratorCoffinManager.Capacity).ToList();
            // With open pits as well, about one load in three goes to a furnace, so both ways are
            // exercised; with no open pit a furnace gets the load without a draw.
            if (furnaces.Count > 0 && player.CoffinStack.Count > 0 && (open.Count == 0 || _rng.Next(3) == 0))
            {
                var f = furnaces[_rng.Next(furnaces.Count)];
                Go(f.m_CoffinManager.transform.position, 1f, "feeding an incinerator");
                return;
            }
            if (open.Count > 0 && player.CoffinStack.Count > 0)
            {
                // The pit with the fewest coffins goes first, and ties fall to the seeded
                // generator.
                var pit = open.OrderBy(p => p.m_GravePitCoffinManager.CoffinStack.Count).ThenBy(_ => _rng.Next()).First();
                Go(pit.m_GravePitCoffinManager.transform.position, 1f, "laying coffins");
                return;
            }
            // The first game's tutorial starts with a coffin taken before any pit exists.
            if ((open.Count > 0 || furnaces.Count > 0 || gm.GravePitDictionary.Count == 0) && player.CoffinStack.Count == 0)
                foreach (var belt in gm.ConveyorBeltsList)
                {
                    var pickup = belt?.coffinController;
                    if (pickup != null && pickup.IsAlive && pickup.CoffinStack.Count > 0)
                    { Go(pickup.transform.position, 1f, "taking coffins"); return; }
                }
            // Nothing to do: wait by the first belt, clear of every zone.
            if (gm.ConveyorBeltsList.Count > 0 && gm.ConveyorBeltsList[0]?.coffinController != null)
                Go(gm.ConveyorBeltsList[0].coffinController.transform.position + new Vector3(0f, 0f, -3f), 2f, "waiting");
        }

        double _lastNight = -1e9, _lastStation = -1e9, _nightSeconds;
        bool _nightStarted;
        int _nights;

        /// <summary>At night the player keeps a gun's reach from the nearest monster and lets the gun work.</summary>
        void Fight(GameManager gm, PlayerCharacter player)
        {
            _doing = "fighting";
            _nightSeconds += Decide;
            var monsters = CharacterManager.Instance?.MonsterCharacterList;
            if (monsters == null || monsters.Count == 0) return;
            var pos = player.transform.position;
            MonsterCharacter near = null; float best = float.MaxValue;
            foreach (var m in monsters)
            {
                if (m == null || !m.IsAlive) continue;
                float dist = Vector3.DistanceSquared(m.transform.position, pos);
                if (dist < best) { best = dist; near = m; }
            }
            if (near == null) return;
            var away = pos - near.transform.position;
            // Works in the ground plane, so the player lands at the monster's height and 4.5 units
            // away, on the side where it already stood.
            away.Y = 0;
            // Normalizing a zero vector gives NaN, which would become the player's position, so a
            // fixed direction is used when the two nearly coincide.
            if (away.LengthSquared() < 1e-4f) away = Vector3.UnitX;
            player.transform.position = near.transform.position + Vector3.Normalize(away) * 4.5f;
        }

        /// <summary>
        /// Sets the position directly instead of walking there. What the place triggers happens in
        /// the frames that follow, which is why a stay goes with it.
        /// </summary>
        void Go(Vector3 at, float stay, string doing)
        {
            _doing = doing;
            Player.transform.position = at;
            _target = at;
            _stay = stay;
        }

        // ------------------------------------------------------------ checks

        void Check()
        {
            var gm = Gm; var d = Data;
            if (gm == null || d == null) return;
            foreach (var (id, pit) in gm.GravePitDictionary)
            {
                if (pit == null || !pit.IsAlive) continue;
                // Pickups flying to the player still count in the record until they land.
                int lying = pit.MoneyList.Count(m => m != null && m.IsAlive) + Flying(pit);
                // A pit without an entry counts as 0, which agrees with an empty pile.
                int saved = d.MoneyDic.TryGetValue(id, out var n) ? n : 0;
                if (lying != saved && _pileMismatch++ < 3)
                    _r.Fail($"pit {id}: the record holds {saved} pickups, {lying} lie on the map or fly ({pit.MoneyList.Count} listed, {Flying(pit)} flying, state {gm.M_GameState}, {_doing}, {_time / 3600:0.00} h)");
            }
            var urns = gm.cineraryCasketMoney;
            if (urns != null && urns.IsAlive)
            {
                int lying = urns.MoneyList.Count(m => m != null && m.IsAlive) + urns.inFlight;
                int saved = d.MoneyDic.TryGetValue(GameData.UrnMoneyKey, out var n) ? n : 0;
                if (lying != saved && _pileMismatch++ < 3) _r.Fail($"urn pile: the record holds {saved} pickups, {lying} lie on the map or fly ({_time / 3600:0.00} h)");
            }
            // Compares by identity, so two coffins that are merely equal are not taken for one.
            // The set is shared by the holders below, which reveals a coffin held by two of them
            // as well as one listed twice by the same holder.
            var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
            // A coffin that is dead or inactive in the scene is taken as recycled; it is reported
            // as that and left out of the test for double holding.
            void Holder(IEnumerable<object> coffins, string who)
            {
                foreach (var c in coffins)
                {
                    if (c is Component comp && (!comp.IsAlive || !comp.gameObject.activeInHierarchy))
                    { if (_coffinFaults++ < 3) _r.Fail($"{who} holds a coffin that was recycled ({_time / 3600:0.00} h)"); continue; }
                    if (!seen.Add(c) && _coffinFaults++ < 3) _r.Fail($"a coffin is held twice, once by {who} ({_time / 3600:0.00} h)");
                }
            }
            foreach (var belt in gm.ConveyorBeltsList) if (belt?.coffinController != null) Holder(belt.coffinController.CoffinStack, $"station {belt.coffinController.id}");
            if (Player != null) Holder(Player.CoffinStack, "the player");
            foreach (var st in CharacterManager.Instance?.StaffCharacterList ?? new()) if (st != null) Holder(st.CoffinStack, "a staff member");
            foreach (var pit in gm.GravePitDictionary.Values) if (pit?.m_GravePitCoffinManager != null) Holder(pit.m_GravePitCoffinManager.CoffinStack, $"pit {pit.id}");
            foreach (var f in gm.IncineratorList) if (f?.m_CoffinManager != null) Holder(f.m_CoffinManager.CoffinStack, $"incinerator {f.id}");
        }

        static int Flying(GravePit pit) => pit.flyingMoney;

        /// <summary>
        /// One line of state for following a run; -1 marks a belt without a station.
        /// </summary>
        public string Debug()
        {
            var gm = Gm; var d = Data;
            if (gm == null || d == null) return "no game";
            var st = string.Join(",", gm.ConveyorBeltsList.Select(b => b?.coffinController?.CoffinStack.Count ?? -1));
            var pits = string.Join(",", gm.GravePitDictionary.Select(kv => $"{kv.Key}:{kv.Value.m_GravePitCoffinManager?.CoffinStack.Count}/{kv.Value.m_CemeteryCapacity?.capacity}/{kv.Value.MoneyList.Count}"));
            var zones = string.Join(",", gm.UnlockDictionary.Values.Where(z => z != null && z.IsAlive).Select(z => $"{z.eventType}{z.otherId}:{z.Paid:0}/{z.price:0}{(z.gameObject.activeInHierarchy ? "" : "(hidden)")}"));
            return $"t={_time / 60:0.0}m gold={d.currencyData.gold:0} player={Player?.CoffinStack.Count} stations={st} pits={pits} zones={zones} burials={d.ScheduleList[4]} doing={_doing} hearses={gm.HearsesList.Count}";
        }

        /// <summary>
        /// Forces a garbage collection before reading the memory, so the figure shows what is still
        /// referenced and not garbage waiting to be collected.
        /// </summary>
        void Sample()
        {
            int pooled = AssetsPool.Instance().ObjectPoolDictionary.Values.Sum(q => q.Count);
            int objects = 0;
            foreach (var root in SceneManager.AllRoots()) objects += Count(root.transform);
            long bytes = GC.GetTotalMemory(true);
            _samples.Add((_time / 3600, pooled, objects, bytes));
        }

        /// <summary>
        /// Counts a transform and its descendants: a root with two childless children gives 3.
        /// </summary>
        static int Count(Transform t) { int n = 1; for (int i = 0; i < t.childCount; i++) n += Count(t.GetChild(i)); return n; }

        public void Switch(int map)
        {
            // Checks and notes the progress while the old map's data is still there to read.
            Check();
            NoteProgress();
            var panel = UIManager.Instance?.m_Panel_Game;
            var old = Gm;
            if (panel == null) { _r.Fail("no game panel to switch maps with"); return; }
            panel.SceneSwitch(map);
            // Waits until a different manager is in place and in play, for at most 900 frames, so
            // a stuck switch cannot hang the run.
            for (int i = 0; i < 30 * 30 && (GameManager.Instance == old || GameManager.Instance == null || GameManager.Instance.M_GameState != GameState.INGAME); i++)
            { Host.Frames(1); Frames++; }
            if (GameManager.Instance == old) _r.Fail($"the switch to map {map + 1} did not happen");
            // Forgets the old map's gold, so Hook starts from the new purse. Should there be no
            // purse yet, NaN keeps EveryFrame from comparing against a stale amount.
            _purse = null;
            _expectedGold = float.NaN;
            Host.Frames(2);
            Hook();
        }

        public void Finish()
        {
            Check();
            NoteProgress();
            // Adds a closing sample unless one was taken within the last 0.01 h, which is 36 s.
            if (_samples.Count == 0 || _samples[^1].hour < _time / 3600 - 0.01) Sample();
            if (_exceptions > 0) _r.Figure($"exceptions logged: {_exceptions}");
            // Flat: from the second hour on (the game has grown by then) nothing may keep growing.
            if (_samples.Count >= 3)
            {
                // The second sample, at 2 h of play, is the baseline. The fixed part of a limit
                // absorbs noise on small numbers: 1000 scene objects may become 1450, and 100 MB
                // may become 214 MB.
                var a = _samples[1]; var b = _samples[^1];
                if (b.objects > a.objects * 1.25 + 200) _r.Fail($"scene objects grew from {a.objects} to {b.objects}");
                if (b.pooled > a.pooled * 1.5 + 100) _r.Fail($"pooled objects grew from {a.pooled} to {b.pooled}");
                if (b.bytes > a.bytes * 1.5 + (64L << 20)) _r.Fail($"managed memory grew from {a.bytes >> 20} MB to {b.bytes >> 20} MB");
            }
        }

        readonly string[] _progress = new string[2];

        public string Progress(int map) => $"map {map + 1} at its last segment: {_progress[map] ?? "not played"}";

        /// <summary>
        /// Overwrites the line of the loaded map, so the report shows that map as it stood when
        /// last left or at the end.
        /// </summary>
        void NoteProgress()
        {
            var d = Data;
            if (d == null) return;
            int map = Gm.sceneType == SceneType.ONE ? 0 : 1;
            _progress[map] = $"gold {d.currencyData.gold:0}, cemeteries {d.CemeteryList.Count(c => c)}/14, belts {d.ConveyorBeltList.Count(c => c)}/4, " +
                $"staff office {(d.staffOffice.isStaffOffice ? "built" : "not built")}, boss office {(d.bossOffice.isBossOffice ? "built" : "not built")}, " +
                $"piggy bank {(d.isPiggyBank ? "built" : "not built")}, incinerators {d.IncineratorList.Count(i => i?.isUnlock == true)}, burials {d.ScheduleList[4]}, urns {d.ScheduleList[5]}, " +
                $"player level {d.gradeData.playerGrade}, weapon {d.gradeData.weapponGrade}";
        }

        /// <summary>
        /// The purchase and upgrade numbers count visits, not completed payments.
        /// </summary>
        public IEnumerable<string> Figures()
        {
            var d = Data;
            yield return $"zones entered to buy {_zonesBought}, capacity upgrades entered {_upgrades}, piles collected {_pilesCollected}, nights {_nights} ({_nightSeconds / 60:0} min)";
            foreach (var s in _samples)
                yield return $"at {s.hour:0.0} h: {s.objects} scene objects, {s.pooled} pooled, {s.bytes >> 20} MB managed";
            yield return $"money changes outside the purse {_moneyOutside}, pile mismatches {_pileMismatch}, coffin faults {_coffinFaults}, negative gold {_negative}";
        }
    }
}
