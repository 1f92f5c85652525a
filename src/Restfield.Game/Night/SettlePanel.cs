using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Tweening;
using Restfield.Engine.UI;

namespace Restfield.Game;

/// <summary>The end of every night: the loot rows and a way back to day.
/// <list type="bullet">
/// <item>Victory: the plain exit pays the loot once; a rewarded ad pays it times the multiplier under the sweeping
/// arrow (2–5) at the press. Defeat: the plain exit pays nothing; a rewarded ad keeps the loot once.</item>
/// <item>It opens once per night, pays once, and returns to day once; while an ad is pending its controls do nothing.</item>
/// <item>The materials are saved right after they are paid.</item>
/// </list></summary>
public class SettlePanel : Component
{
    public const float ArrowReach = 360f;
    public const float AwardShowTime = 1.6f;

    public RectTransform m_Arrow_RectTransform;
    public Transform m_Group;
    public GameObject m_Success, m_Fail;
    public bool isAnswer;
    public bool isGet;
    public Text free_Num;
    public readonly List<BootyItem> bootyItems = new();
    public AwardItem m_AwardItem;
    bool _armed, _open, _adPending, _leaving;
    int _settledNight = -1;
    int _shownAward;

    static readonly string[] FreeTexts = { "FREE X0", "FREE X1", "FREE X2", "FREE X3", "FREE X4", "FREE X5" };

    public bool IsOpen => _open;
    public bool AdPending => _adPending;

    /// <summary>The arrow sweeps from its first activation on, for ever, shown or not.</summary>
    public void Arm()
    {
        if (_armed || m_Arrow_RectTransform == null) return;
        _armed = true;
        Sweep(m_Arrow_RectTransform);
    }

    // Apart from Arm: the closures' state would be made on every call, armed or not.
    static void Sweep(RectTransform rt)
    {
        Func<float> get = () => rt.localPosition.X;
        Action<float> set = x => { var p = rt.localPosition; p.X = x; rt.localPosition = p; };
        // To the left end first, then left to right and back, one second each way, for ever.
        Tweens.To(rt, get, set, -ArrowReach, 0.5f).SetEase(Ease.Linear)
            .OnComplete(() => Tweens.To(rt, get, set, ArrowReach, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo));
    }

    /// <summary>The multiplier for an arrow at <paramref name="x"/>.</summary>
    public static int AwardAt(float x)
    {
        float a = MathF.Abs(x);
        if (float.IsNaN(x) || a > ArrowReach) return 2;
        if (a <= 50f) return 5;
        if (x >= -150f && x < -50f || x > 50f && x <= 150f) return 4;
        if (x >= -250f && x < -150f || x > 150f && x <= 250f) return 3;
        return 2;
    }

    public int GetAward() => AwardAt(m_Arrow_RectTransform?.localPosition.X ?? 0f);

    public void MyUpdate()
    {
        if (free_Num == null) return;
        int n = GetAward();
        if (n == _shownAward) return;
        _shownAward = n;
        free_Num.text = FreeTexts[Math.Clamp(n, 0, FreeTexts.Length - 1)];
    }

    static NightModeLogic Night => GameManager.Instance?.m_NightModeLogic;

    /// <summary>Opens the settlement of tonight (true: victory). A second call in the same night does nothing.</summary>
    public void Init(bool answer)
    {
        var night = Night;
        int tonight = night?.NightNumber ?? 0;
        if (_open || tonight == _settledNight) { Log.Warn("The night's settlement is open already; a second one ignored."); return; }
        _settledNight = tonight;
        Arm();
        var panel = UIManager.Instance?.m_Panel_Game;
        panel?.m_NoviceGuide_BG?.SetActive(false);
        gameObject.SetActive(true);
        _open = true; _adPending = false; _leaving = false;
        ClearRows();
        if (night != null)
        {
            AddRow(Purse.Ordinary, night.ordinary);
            AddRow(Purse.Rare, night.rare);
            AddRow(Purse.VeryRare, night.veryRare);
        }
        isAnswer = answer;
        isGet = false;
        m_Success?.SetActive(answer);
        m_Fail?.SetActive(!answer);
        if (!answer) AudioRequests.PlayOnce("Defeat");
        if (answer)
        {
            AudioRequests.PlayOnce("Victory");
            var cam = Camera.main;
            if (cam != null)
            {
                var fx = NightFx.Play("Victory", cam.transform.position, cam.transform.rotation);
                if (fx != null)
                {
                    fx.transform.SetParent(cam.transform, false);
                    fx.transform.localPosition = new Vector3(0f, 0.25f, 0.5f);
                    fx.transform.localRotation = Quaternion.Identity;
                }
            }
        }
        GameManager.Instance?.m_Tutorial?.OnSettlementShown();
    }

    void AddRow(string key, int count)
    {
        if (count == 0 || m_Group == null || !GameFactory.Instance().IsKnownAsset("BootyItem")) return;
        var go = GameFactory.Instance().Create("BootyItem");
        go.transform.SetParent(m_Group, false);
        var row = go.GetComponent<BootyItem>();
        if (row == null) return;
        row.Init(key, count);
        bootyItems.Add(row);
    }

    void ClearRows()
    {
        for (int i = 0; i < bootyItems.Count; i++) bootyItems[i]?.MyReset();
        bootyItems.Clear();
    }

    /// <summary>Pays tonight's loot times <paramref name="v"/>, once per settlement, and saves it at once.</summary>
    public void LoadAward(int v)
    {
        if (isGet) return;
        isGet = true;
        var night = Night;
        var purse = Purse.Current;
        if (night == null || purse == null) return;
        purse.AddMaterial(Purse.Ordinary, v * night.ordinary);
        purse.AddMaterial(Purse.Rare, v * night.rare);
        purse.AddMaterial(Purse.VeryRare, v * night.veryRare);
        if (v > 0) ShowPaid(v, night);
        var gm = GameManager.Instance;
        gm?.M_GameData?.SaveData(gm.sceneType);
    }

    void ShowPaid(int v, NightModeLogic night)
    {
        if (night.ordinary > 0) ShowAward(0, Purse.Ordinary, v * night.ordinary);
        else if (night.rare > 0) ShowAward(1, Purse.Rare, v * night.rare);
        else if (night.veryRare > 0) ShowAward(2, Purse.VeryRare, v * night.veryRare);
        var panel = UIManager.Instance?.m_Panel_Game;
        if (panel == null) return;
        FlyToHud(Purse.Ordinary, night.ordinary, panel.ordinary_Text);
        FlyToHud(Purse.Rare, night.rare, panel.rare_Text);
        FlyToHud(Purse.VeryRare, night.veryRare, panel.veryRare_Text);
    }

    /// <summary>Icons flown per material and payout.</summary>
    public const int FlightsPerMaterial = 6;

    // The flying icons are kept in their layer, hidden between payouts: a payout builds nothing.
    readonly List<Image> _flyIcons = new();
    Transform _flights;

    /// <summary>Builds, under <paramref name="layer"/>, the hidden icons every payout's flights can use at once.</summary>
    public void WarmFlights(Transform layer)
    {
        _flights = layer;
        while (_flyIcons.Count < 3 * FlightsPerMaterial) _flyIcons.Add(NewFlyIcon(layer));
    }

    static Image NewFlyIcon(Transform root)
    {
        var icon = UiBuild.Image(root, "FlyIcon", Color.White);
        icon.raycastTarget = false;
        icon.rectTransform.sizeDelta = new Vector2(64f, 64f);
        icon.gameObject.SetActive(false);
        return icon;
    }

    Image FreeFlyIcon(Transform root)
    {
        for (int i = 0; i < _flyIcons.Count; i++)
        {
            var icon = _flyIcons[i];
            if (icon != null && icon.IsAlive && icon.transform.parent == root && !icon.gameObject.activeSelf) return icon;
        }
        var made = NewFlyIcon(root);
        _flyIcons.Add(made);
        return made;
    }

    static readonly Action<GameObject> s_hide = go => go.SetActive(false);

    /// <summary>A few material icons fly from the panel to their pill on the HUD: only a picture of the payout.</summary>
    void FlyToHud(string key, int count, Text pill)
    {
        if (count <= 0 || pill == null) return;
        var layer = _flights != null && !_flights.gameObject.IsDestroyed ? _flights : UIManager.Instance?.m_Panel_Game?.transform;
        if (layer == null) return;
        int n = Math.Min(count, FlightsPerMaterial);
        for (int i = 0; i < n; i++)
        {
            var icon = FreeFlyIcon(layer);
            icon.sprite = key;
            var rt = icon.rectTransform;
            rt.position = transform.position + new Vector3((i - n * 0.5f) * 40f, 0f, 0f);
            icon.gameObject.SetActive(true);
            Tweens.Move(icon.transform, pill.transform.position, 0.6f).SetDelay(0.08f * i).SetEase(Ease.InOutQuad)
                .OnCompleteWith(s_hide);
        }
    }

    /// <summary>The award card (types 0–2 materials, 3 a gun).</summary>
    public void ShowAward(int type, string name, int num)
    {
        if (m_AwardItem == null) return;
        m_AwardItem.SetItme(type, name, num);
        Tools.SetTiming(AwardShowTime, m_AwardItem.gameObject, s_hide);
    }

    bool Inert => !_open || _adPending || _leaving;

    /// <summary>The plain exit: pays once (nothing after a defeat) and returns to day.</summary>
    public void ReturmBtn()
    {
        if (!_open || _leaving) return;
        if (_adPending) return;
        _leaving = true;
        LoadAward(isAnswer ? 1 : 0);
        ClearRows();
        _open = false;
        gameObject.SetActive(false);
        var gm = GameManager.Instance;
        if (gm?.M_GameData is { oneGame: false }) AdvertisingManager.ShowInterstitial("ad_Interstitial_play", "fight_over");
        var panel = UIManager.Instance?.m_Panel_Game;
        if (panel != null) panel.OpenDayTimeModeLogic();
        else gm?.m_NightModeLogic?.OpenDayTimeMode();
    }

    public void SuccessPlayAdvertising()
    {
        if (Inert) return;
        int n = GetAward();
        RequestAd("fight_success", () => LoadAward(n));
    }

    public void FailPlayAdvertising()
    {
        if (Inert) return;
        RequestAd("fight_fail", () => LoadAward(1));
    }

    void RequestAd(string scene, Action reward)
    {
        _adPending = true;
        AdvertisingManager.Rewarded("ad_rewarded_play", new Dictionary<string, string> { ["ad_scene"] = scene }, ok =>
        {
            _adPending = false;
            if (!ok || !_open || _leaving) return;
            reward();
            ReturmBtn();
        });
    }
}

/// <summary>One loot row of the settlement: the material's icon on its background and "X n".</summary>
public class BootyItem : Component
{
    public Image bg_Image, m_Image;
    public Text m_Text;

    public void Init(string key, int num)
    {
        transform.localScale = Vector3.One;
        transform.localPosition = Vector3.Zero;
        transform.localRotation = Quaternion.Identity;
        if (bg_Image != null) bg_Image.sprite = Background(key);
        if (m_Image != null) m_Image.sprite = key;
        if (m_Text != null) m_Text.text = TextFormats.Counted("X", num);
    }

    public void MyReset() => AssetsPool.Instance().Recovery("BootyItem", gameObject);

    /// <summary>The row's background sprite: the material's name and "BG".</summary>
    public static string Background(string key) => key switch
    {
        Purse.Ordinary => Purse.Ordinary + "BG",
        Purse.Rare => Purse.Rare + "BG",
        Purse.VeryRare => Purse.VeryRare + "BG",
        _ => key + "BG",
    };
}

/// <summary>The award card: an icon and "+n" popping in.</summary>
public class AwardItem : Component
{
    public RectTransform m_RectTransform;
    public Image m_Image;
    public Text m_Text;

    public void SetItme(int type, string name, int num)
    {
        transform.localScale = Vector3.Zero;
        gameObject.SetActive(true);
        m_Text?.gameObject.SetActive(num != 0);
        (Vector2 size, float rot)? layout = type switch
        {
            0 => (new Vector2(288f, 338f), 0f),
            1 => (new Vector2(288f, 326f), 0f),
            2 => (new Vector2(280f, 270f), 0f),
            3 => (new Vector2(500f, 200f), 45f),
            _ => null,
        };
        if (layout is { } l && m_RectTransform != null)
        {
            m_RectTransform.sizeDelta = l.size;
            m_RectTransform.localRotation = Quat.Euler(0f, 0f, l.rot);
            if (m_Image != null) m_Image.sprite = name;
            if (m_Text != null) m_Text.text = TextFormats.Counted("+", num);
        }
        Tweens.Scale(transform, 1f, 0.5f).SetEase(Ease.OutBack);
        AudioRequests.PlayOnce("Award");
    }
}
