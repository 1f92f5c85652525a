using System.Collections;
using System.Globalization;
using System.Numerics;
using Restfield.Engine;

namespace Restfield.Game;

/// <summary>The night controller of a map scene and night play's mode. It owns everything of the night: the night
/// pits' release, the spawn routine, the monster counters and the night's loot, the HUD and light switch, and the
/// return to day.
/// <list type="bullet">
/// <item>A night starts only from day play and only with at least one body to raise.</item>
/// <item>Waves: two monsters every 2 seconds, the first wave at once; monster n is a boss when n is a multiple of
/// 30, else an elite when a multiple of 15, else ordinary.</item>
/// <item>Victory when every monster released has died and left; defeat when the player's life runs out.</item>
/// <item>Daybreak empties every day cemetery, whatever the outcome.</item>
/// </list></summary>
public partial class NightModeLogic : Component, IPlayMode
{
    public const float WaveGap = 2f;
    public const int PerWave = 2;
    public const int EliteEvery = 15, BossEvery = 30;
    public const string NightLight = "#1B1D27", DayLight = "#F3E8C9";
    /// <summary>The night's shadows are lit by a cold moon-blue sky.</summary>
    public static readonly Color NightAmbient = new(0.3f, 0.34f, 0.54f);
    public const string SpawnRoutine = "LoadMonster";

    public Panel_Game m_Panel_Game;
    public PlayerCharacter m_PlayerCharacter;
    public Light m_Light;
    /// <summary>Materials dropped this night; the settlement pays them out.</summary>
    public int ordinary, rare, veryRare;
    public int totalMonsters, loadMonsters, dieMonsters;
    /// <summary>Nights opened in this scene; the settlement opens once per night.</summary>
    public int NightNumber { get; private set; }
    /// <summary>Picks the pit of each release; replaceable for a repeatable run.</summary>
    public Random random = new();

    /// <summary>A monster's death has paid out: its object, the experience it gave. Raised once per monster life.</summary>
    public event Action<MonsterCharacter, int> MonsterKilled;

    readonly List<NightGravePit> _open = new();
    Color _dayAmbient = new(0.38f, 0.40f, 0.45f);
    int _shownLeft = int.MinValue;
    Action _commonLogic;

    static GameManager Gm => GameManager.Instance;

    /// <summary>Kind of the n-th monster of a night (1-based): 0 ordinary, 1 elite, 2 boss.</summary>
    public static int KindOf(int n) => n % BossEvery == 0 ? 2 : n % EliteEvery == 0 ? 1 : 0;

    public virtual void Init()
    {
        m_Panel_Game = UIManager.Instance?.m_Panel_Game;
        m_PlayerCharacter = CharacterManager.Instance?.Player;
        m_Light = GameObject.Find("Directional Light")?.GetComponent<Light>();
        if (m_Light != null) _dayAmbient = m_Light.ambient;
    }

    /// <summary>Monsters still to kill tonight.</summary>
    public int MonstersLeft => totalMonsters - dieMonsters;

    /// <summary>Whether some night pit has a body to raise tonight (the night zone opens the night only then).</summary>
    public static bool HasBodies(GameManager gm) => gm != null && gm.CemeteryConfigIsThere();

    // ---------------------------------------------------------------- nightfall

    /// <summary>Runs when the screen is black after the night zone filled.</summary>
    public virtual void OpenNightMode()
    {
        var gm = Gm;
        if (gm == null) return;
        if (gm.M_GameState != GameState.INGAME)
        {
            Log.Warn($"Night asked for in state {gm.M_GameState}; it starts only from day play.");
            return;
        }
        NightNumber++;
        gm.m_Tutorial?.OnNightOpened();
        gm.M_GameState = GameState.NIGHT;
        // Hidden all night: its hooks are day-only, and a second fill must not open a second night.
        gm.m_NightModeProgress?.OnNightFalls();
        if (gm.m_BloodBag == null) gm.LoadBloodBag();
        m_Panel_Game?.OpenNightMode();
        m_PlayerCharacter ??= CharacterManager.Instance?.Player;
        m_PlayerCharacter?.OpenNightMode();
        SetLightColor(NightLight);
        if (m_Light != null) m_Light.ambient = NightAmbient;

        totalMonsters = loadMonsters = dieMonsters = 0;
        foreach (var kv in gm.NightGravePitDictionary)
        {
            kv.Value.OpenNightMode();
            totalMonsters += kv.Value.capacity;
        }
        // The loot starts from zero before the first monster can die (not when the view opens).
        ordinary = rare = veryRare = 0;
        _shownLeft = int.MinValue;
        AdvertisingManager.Report("night_mode_enemy_" + totalMonsters.ToString(CultureInfo.InvariantCulture));
        StopCoroutine(SpawnRoutine);
        StartCoroutine(SpawnRoutine, LoadMonster());
        OpenView(gm);
    }

    /// <summary>The spawn routine: two releases, then 2 seconds, for ever (stopped by name).</summary>
    IEnumerator LoadMonster()
    {
        var wait = new WaitForSeconds(WaveGap);
        while (true)
        {
            for (int i = 0; i < PerWave; i++)
                if (loadMonsters < totalMonsters) ReleaseOne();
            yield return wait;
        }
    }

    void ReleaseOne()
    {
        var gm = Gm;
        if (gm == null) return;
        _open.Clear();
        foreach (var kv in gm.NightGravePitDictionary)
            if (!kv.Value.isFinish) _open.Add(kv.Value);
        if (_open.Count == 0)
        {
            // Only a count that promises more than the pits hold gets here: settle it so the night can end.
            Log.Warn($"Night: {totalMonsters - loadMonsters} monsters promised but no pit holds any; the count is cut to {loadMonsters}.");
            totalMonsters = loadMonsters;
            return;
        }
        var pit = _open[random.Next(_open.Count)];
        _open.Clear();
        int n = ++loadMonsters;
        var monster = pit.LoadMonster(KindOf(n));
        if (monster == null)
        {
            // A monster the data cannot make still counts as gone, or the night could never be won.
            Log.Warn($"Night: monster {n} could not be made; it counts as killed.");
            dieMonsters++;
        }
    }

    // ---------------------------------------------------------------- the fight

    public virtual void MyUpdate()
    {
        if (Input.GetKeyDown(Key.Q)) m_PlayerCharacter?.BtnSwitchWeapons();
        int left = MonstersLeft;
        if (left != _shownLeft && m_Panel_Game?.m_TotalMonsters != null)
        {
            _shownLeft = left;
            m_Panel_Game.m_TotalMonsters.text = TextFormats.Counted("X ", left);
        }
        if (dieMonsters != 0 && dieMonsters == totalMonsters) CheckVictory();
    }

    void CheckVictory()
    {
        var characters = CharacterManager.Instance;
        // A dying monster stays listed until its death has played and it is recycled.
        if (characters != null && characters.MonsterCharacterList.Count > 0) return;
        StopCoroutine(SpawnRoutine);
        totalMonsters = loadMonsters = dieMonsters = 0;
        OpenSettlement(true);
    }

    /// <summary>The player died: the monsters were removed; the night ends in defeat.</summary>
    public virtual void OnPlayerDied() => OpenSettlement(false);

    /// <summary>The end of the fight: the settlement panel, which pays and brings the day back. Without a panel a
    /// victory pays the loot once and a defeat nothing, and day returns at once.</summary>
    protected virtual void OpenSettlement(bool victory)
    {
        var settle = m_Panel_Game?.m_SettlePanel;
        if (settle != null) { settle.Init(victory); return; }
        if (victory)
        {
            var purse = Purse.Current;
            purse?.AddMaterial(Purse.Ordinary, ordinary);
            purse?.AddMaterial(Purse.Rare, rare);
            purse?.AddMaterial(Purse.VeryRare, veryRare);
        }
        ordinary = rare = veryRare = 0;
        if (m_Panel_Game != null) m_Panel_Game.OpenDayTimeModeLogic();
        else OpenDayTimeMode();
    }

    internal void ReportKill(MonsterCharacter monster, int exp) => MonsterKilled?.Invoke(monster, exp);

    /// <summary>A dying monster's loot, counted for the settlement.</summary>
    public void AddLoot(string key, int num)
    {
        switch (key)
        {
            case Purse.Ordinary: ordinary += num; break;
            case Purse.Rare: rare += num; break;
            case Purse.VeryRare: veryRare += num; break;
        }
    }

    /// <summary>Stops the waves and the controller's timed calls (the player's death).</summary>
    public void StopNight()
    {
        StopAllCoroutines();
        CancelInvoke();
    }

    // ---------------------------------------------------------------- daybreak

    /// <summary>Runs when the screen is black after the fight.</summary>
    public virtual void OpenDayTimeMode()
    {
        var gm = Gm;
        if (gm == null) return;
        if (gm.M_GameState != GameState.NIGHT)
        {
            Log.Warn($"Day asked for in state {gm.M_GameState}; it returns only from the night.");
            return;
        }
        gm.m_Tutorial?.OnDayReturned();
        if (gm.m_BloodBag != null)
        {
            gm.m_BloodBag.MyReset();
            gm.m_BloodBag = null;
        }
        StopNight();
        // Whatever is still up (a forced daybreak) leaves without loot.
        CharacterManager.Instance?.RecycleAllMonsters();
        m_Panel_Game?.OpenDayTimeMode();
        m_PlayerCharacter?.OpenDayTimeMode();
        SetLightColor(DayLight);
        if (m_Light != null) m_Light.ambient = _dayAmbient;
        foreach (var kv in gm.NightGravePitDictionary) kv.Value.OpenDayTimeMode();
        gm.m_NightModeProgress?.RefreshFullSign();
        gm.M_GameState = GameState.INGAME;
        OpenView(gm);
    }

    void OpenView(GameManager gm)
    {
        if (gm.m_CameraFadeInOut != null) gm.m_CameraFadeInOut.FadeOut(_commonLogic ??= CommonLogic);
        else CommonLogic();
    }

    /// <summary>Runs when a fade has opened, after night and after day.</summary>
    public void CommonLogic()
    {
        var player = m_PlayerCharacter;
        if (player?.m_CameraWork != null) player.m_CameraWork.isThis = false;
        m_Panel_Game?.AddEventListener();
        // Kills made while the view opened are tonight's loot; only the day's opening starts from nothing.
        if (Gm?.M_GameState != GameState.NIGHT) ordinary = rare = veryRare = 0;
    }

    public void SetLightColor(string hex)
    {
        if (m_Light == null) return;
        if (NightFx.TryParseHtml(hex, out var c)) m_Light.color = c;
        else Log.Warn($"Light colour '{hex}' is not #RRGGBB; the light keeps its colour.");
    }

    /// <summary>Developer command: <paramref name="num"/> more monsters tonight, spread over the pits still releasing.</summary>
    public virtual void BtnAddMonster(int num)
    {
        var gm = Gm;
        if (gm == null || num <= 0) return;
        _open.Clear();
        foreach (var kv in gm.NightGravePitDictionary)
            if (!kv.Value.isFinish) _open.Add(kv.Value);
        int k = _open.Count;
        if (k == 0) return;
        for (int i = 0; i < k; i++) _open[i].capacity += num / k;
        _open[0].capacity += num % k;
        _open.Clear();
        totalMonsters += num;
    }

    // ---------------------------------------------------------------- night play

    public void StepFrame(GameManager game) => MyUpdate();

    public void StepCharacters(CharacterManager characters) => characters.StepNightCharacters();

    public void StepHud(Panel_Game panel) => panel.MyUpdate();

    // At night the stick steers relative to the camera, at the night walking speed of the player's level.
    public Vector3 PlayerVelocity(PlayerCharacter player, Vector2 stick)
    {
        var cam = Camera.main;
        var rot = cam != null ? cam.transform.rotation : Quat.Euler(CameraWork.DayAngles);
        return Vector3.Transform(new Vector3(stick.X, stick.Y, 0f), rot) * (player.M_PlayerAttribute?.speed ?? 0f);
    }

    // While a target is held the player keeps facing it.
    public bool StickTurns(PlayerCharacter player) => player.monster == null;
}
