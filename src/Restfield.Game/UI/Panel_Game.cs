using Restfield.Engine;
using Restfield.Engine.Storage;
using Restfield.Engine.Tweening;
using Restfield.Engine.UI;

namespace Restfield.Game;

/// <summary>The HUD of the whole game and the one owner of the currency operations.</summary>
public partial class Panel_Game : PanelBase
{
    public const float WorldMapPrice = 35000f;

    public FloatingJoystick floatingJoystick;
    public Text gold_Text, ordinary_Text, rare_Text, veryRare_Text;
    public GameObject BalancePanel;
    public Text panel_Gold_Text;
    public Transform Image_Transform;
    public GameObject m_BalanceCarUI, m_CoffinBuffUI, m_WitchHatUI;
    public GameObject m_WorldButton;
    public GameObject m_WorldMap;
    public Button m_Button_0, m_Button_1, m_Unlock;
    public GameObject m_Arrow_0, m_Arrow_1;
    public GameObject PanelBossOffice, PanelStaffOffice;
    public Transform Task_Transform, TaskButton_Transform;
    public GameObject hd_Obj;
    public Text hd_Text;
    public List<GameObject> ObjList = new();
    public RectTransform m_DarkModeButton;
    public GameObject m_DayTimeMode, m_NightMode;
    public Transform m_ProgressBars;
    public GameObject m_NoviceGuide_BG;
    public Text m_NoviceGuide;
    public Text m_TotalMonsters;

    // Cached so the HUD does not rebuild its strings when nothing changed.
    float _shownGold = float.NaN, _shownOrdinary = float.NaN, _shownRare = float.NaN, _shownVeryRare = float.NaN;
    bool _switching;

    static GameData Data => GameManager.Instance?.M_GameData;

    Purse _purse;

    public override void Init()
    {
        AddEventListener();
        ListenTo(Purse.Current);
        var d = Data;
        // At scene start the world button is there when a map switch is possible or affordable; afterwards the
        // money rules alone move it.
        if (d != null) m_WorldButton?.SetActive(WorldButtonDue(d));
    }

    /// <summary>Whether the world button belongs on a day screen: the other map is owned or affordable.</summary>
    static bool WorldButtonDue(GameData d) => d.isWorldMap || d.currencyData.gold >= WorldMapPrice;

    bool AtNight => m_NightMode != null && m_NightMode.activeSelf;

    /// <summary>Every frame at night.</summary>
    public virtual void MyUpdate()
    {
        if (m_SettlePanel != null && m_SettlePanel.gameObject.activeSelf) m_SettlePanel.MyUpdate();
    }

    protected override void OnDisable() => RemoveEventListener();

    protected override void OnDestroy() => ListenTo(null);

    // ---------------------------------------------------------------- currency

    /// <summary>The HUD shows this purse from now on (none: it stops listening).</summary>
    void ListenTo(Purse purse)
    {
        if (_purse != null)
        {
            _purse.GoldAdded -= OnGoldAdded;
            _purse.GoldReduced -= OnGoldReduced;
            _purse.MaterialChanged -= OnMaterialChanged;
        }
        _purse = purse;
        if (purse == null) return;
        purse.GoldAdded += OnGoldAdded;
        purse.GoldReduced += OnGoldReduced;
        purse.MaterialChanged += OnMaterialChanged;
        RefreshGold(purse.Gold);
        OnMaterialChanged(Purse.Ordinary, purse.Material(Purse.Ordinary));
        OnMaterialChanged(Purse.Rare, purse.Material(Purse.Rare));
        OnMaterialChanged(Purse.VeryRare, purse.Material(Purse.VeryRare));
    }

    public void UpdateAddGold(float num) => Purse.Current?.AddGold(num);
    public void UpdateReduceGold(float num) => Purse.Current?.ReduceGold(num);
    public void AddMaterial(string key, float num) => Purse.Current?.AddMaterial(key, num);
    public void ReduceMaterial(string key, float num) => Purse.Current?.ReduceMaterial(key, num);

    public void AddOrdinary(int num) => AddMaterial(Purse.Ordinary, num);
    public void AddRare(int num) => AddMaterial(Purse.Rare, num);
    public void AddVeryRare(int num) => AddMaterial(Purse.VeryRare, num);

    void OnGoldAdded(float gold)
    {
        if (gold >= WorldMapPrice && Data is { isWorldMap: false } && !AtNight) m_WorldButton?.SetActive(true);
        RefreshGold(gold);
    }

    void OnGoldReduced(float gold)
    {
        // Only the offer to buy the other map follows the money; once it is owned the button is the only way there.
        if (gold < WorldMapPrice && Data is not { isWorldMap: true }) m_WorldButton?.SetActive(false);
        RefreshGold(gold);
    }

    void OnMaterialChanged(string key, float n)
    {
        switch (key)
        {
            case Purse.Ordinary: UpdateMaterialUI(ordinary_Text, n, ref _shownOrdinary); break;
            case Purse.Rare: UpdateMaterialUI(rare_Text, n, ref _shownRare); break;
            case Purse.VeryRare: UpdateMaterialUI(veryRare_Text, n, ref _shownVeryRare); break;
        }
    }

    void RefreshGold(float g)
    {
        if (gold_Text == null || g == _shownGold) return;
        _shownGold = g;
        Span<char> buf = stackalloc char[TextFormats.MaxChars];
        TextFormats.Show(gold_Text, buf[..TextFormats.Gold(g, buf)]);
    }

    static void UpdateMaterialUI(Text text, float n, ref float shown)
    {
        if (text == null || n == shown) return;
        shown = n;
        Span<char> buf = stackalloc char[TextFormats.MaxChars];
        TextFormats.Show(text, buf[..TextFormats.Material(n, buf)]);
    }

    /// <summary>Shows the offline-income dialog with its amount text.</summary>
    public void ShowBalance(string amountText)
    {
        if (panel_Gold_Text != null) panel_Gold_Text.text = amountText;
        BalancePanel?.SetActive(true);
    }

    // ---------------------------------------------------------------- joystick

    static Character JoystickTarget
    {
        get
        {
            var p = CharacterManager.Instance?.Player;
            return p != null && p.IsAlive ? p : null;
        }
    }

    /// <summary>Connects the stick to the player (Init and the night controller both call it: never twice).</summary>
    public virtual void AddEventListener()
    {
        if (floatingJoystick == null) return;
        RemoveEventListener();
        floatingJoystick.onMoveStart += OnStickStart;
        floatingJoystick.onMoving += OnStickMoving;
        floatingJoystick.onMoveEnd += OnStickEnd;
        floatingJoystick.onRotat += OnStickRotat;
        // A release during a fade reached nobody: make sure the player is not left running on the spot.
        if (!floatingJoystick.InMoveSession) JoystickTarget?.OnMoveEnd();
    }

    public virtual void RemoveEventListener()
    {
        if (floatingJoystick == null) return;
        floatingJoystick.onMoveStart -= OnStickStart;
        floatingJoystick.onMoving -= OnStickMoving;
        floatingJoystick.onMoveEnd -= OnStickEnd;
        floatingJoystick.onRotat -= OnStickRotat;
    }

    static void OnStickStart() => JoystickTarget?.OnMoveStart();
    static void OnStickMoving(System.Numerics.Vector2 v) => JoystickTarget?.OnMoving(v);
    static void OnStickEnd() => JoystickTarget?.OnMoveEnd();
    static void OnStickRotat(float rotatY) => JoystickTarget?.OnRotat(rotatY);

    // ---------------------------------------------------------------- world map

    public void PlayButtonAudio() => AudioRequests.PlayOnce("Button");

    public void OpenWorldMap()
    {
        PlayButtonAudio();
        var d = Data;
        if (d == null) return;
        m_WorldMap?.SetActive(true);
        if (d.isWorldMap)
        {
            m_Unlock?.gameObject.SetActive(false);
            bool one = GameManager.Instance.sceneType == SceneType.ONE;
            m_Arrow_0?.SetActive(one);
            m_Arrow_1?.SetActive(!one);
            if (m_Button_0 != null) m_Button_0.enabled = !one;
            if (m_Button_1 != null) m_Button_1.enabled = one;
        }
        else
        {
            m_Arrow_0?.SetActive(true);
            m_Arrow_1?.SetActive(false);
            if (m_Button_0 != null) m_Button_0.enabled = false;
            if (m_Button_1 != null) m_Button_1.enabled = false;
            if (m_Unlock != null)
            {
                m_Unlock.gameObject.SetActive(true);
                m_Unlock.interactable = d.currencyData.gold >= WorldMapPrice;
            }
        }
    }

    /// <summary>Buys map TWO — only with the money for it and only once.</summary>
    public void UnlockNewScene()
    {
        PlayButtonAudio();
        var d = Data;
        if (d == null || d.isWorldMap || d.currencyData.gold < WorldMapPrice) return;
        UpdateReduceGold(WorldMapPrice);
        d.isWorldMap = true;
        m_WorldButton?.SetActive(true);
        OpenWorldMap();
        AdvertisingManager.Report("coin_spend", ("level_mission", GameManager.Instance.m_TaskName),
            ("coin_spend_value", "35000"), ("coin_gain_source", "construction"));
        d.SaveData(GameManager.Instance.sceneType);
    }

    /// <summary>Leaves for the other map. The old map is frozen at once (no input, updates, steps or timers), so
    /// nothing is earned or recycled during the fade; the record is saved and the pool emptied when it is torn down.</summary>
    public void SceneSwitch(int id)
    {
        if (_switching) return;
        _switching = true;
        PlayButtonAudio();
        // Pending ad requests end first ("no reward"), so whatever they schedule dies with the kill below.
        AdvertisingManager.Instance?.CancelPendingRewards();
        AdvertisingManager.Instance?.KeepBonuses();
        Tweens.KillAll();
        // Coins killed in the air are paid now, before the record is saved.
        MoneyInFlight.Settle();
        RemoveEventListener();
        var gm = GameManager.Instance;
        var target = id == 0 ? SceneType.ONE : SceneType.TWO;
        float levelTime = GameData.PlayTime(target);
        AdvertisingManager.Report("level_pass", ("level_mode", id == 0 ? "1" : "2"),
            ("level_time", levelTime.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Runtime.FreezeScene(gameObject.scene);
        string sceneName = GameApp.SceneName(id == 0 ? 0 : 1);
        void Leave()
        {
            gm?.SaveGame();
            AssetsPool.Instance().RemovePool();
            SceneManager.LoadSceneAsync(sceneName);
        }
        if (gm?.m_CameraFadeInOut != null) gm.m_CameraFadeInOut.FadeIn(Leave);
        else Leave();
    }
}
