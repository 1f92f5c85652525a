using System.Globalization;
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;
using P = Restfield.Game.Content.Anchors.GravePit;

namespace Restfield.Game;

/// <summary>The burial count of one cemetery between two nights, against the capacity of its current grade, and
/// the zone beside the pit that sells the next grade: the player stands still in it while money drains in.</summary>
public partial class CemeteryCapacity : PropsBase
{
    /// <summary>Capacity used when the grade table cannot be read.</summary>
    public const int FallbackCapacity = 5;
    public const int Steps = ZonePayment.Steps;
    public const float CoinEvery = 10f;
    public const string FullText = "FULL";
    public static readonly Color FullColor = new(1f, 0f, 0f, 1f);
    public static readonly Color OpenColor = new(1f, 1f, 1f, 1f);
    public static readonly Vector3 PayingScale = new(0.5f, 1f, 0.5f);
    public static readonly Vector3 RestScale = new(0.4f, 1f, 0.4f);
    const string FillName = "_FillAmount";

    public int id;
    /// <summary>0 regular, 1 VIP.</summary>
    public int type;
    /// <summary>Burials since the last night; not saved.</summary>
    public int capacity;
    /// <summary>The cemetery is full: burials stop.</summary>
    public bool isMax;
    /// <summary>The player may pay in this visit.</summary>
    public bool isCan;
    public CemeteryConfig m_CemeteryConfig;
    public GameData.CemeteryData m_CemeteryData;
    public WorldText capacity_Text;
    public WorldText cost_Text;
    public SpriteRenderer m_SpriteRenderer;
    bool _ownMaterial;

    /// <summary>Capacity of the current grade.</summary>
    public int GradeCapacity => m_CemeteryConfig?.capacity ?? FallbackCapacity;
    /// <summary>Price of the next grade; 0 at the top grade.</summary>
    public float Price => m_CemeteryConfig?.cost ?? 0f;
    public float Paid => m_CemeteryData?.cost ?? 0f;
    public bool IsTopGrade => Price <= 0f;
    public bool IsFull => isMax;
    public int num => capacity;
    public float Fill => m_SpriteRenderer?.material.GetFloat(FillName) ?? 0f;

    static GameData Data => GameManager.Instance?.M_GameData;

    public virtual void Init(int cemeteryId, int cemeteryType)
    {
        Wire();
        id = cemeteryId;
        type = cemeteryType;
        isCan = false;
        var list = Data?.CemeteryDataList;
        if (list != null && cemeteryId >= 0 && cemeteryId < list.Count) m_CemeteryData = list[cemeteryId] ??= new GameData.CemeteryData();
        else
        {
            Log.Warn($"cemetery {cemeteryId}: no grade record; it starts at grade 0 and its payments are not kept.");
            m_CemeteryData = new GameData.CemeteryData();
        }
        GetConfig(cemeteryType);
        UpdateText();
        if (!IsTopGrade) FillUnlock(Paid / Price);
        if (IsTopGrade) Hide();
    }

    void Wire()
    {
        var tf = transform;
        capacity_Text ??= tf.Find(P.CapacityText)?.gameObject.GetComponent<WorldText>();
        cost_Text ??= tf.Find(P.CostText)?.gameObject.GetComponent<WorldText>();
        m_SpriteRenderer ??= tf.Find(P.Ring)?.gameObject.GetComponent<SpriteRenderer>();
        // Each cemetery's ring fills on its own.
        if (!_ownMaterial && m_SpriteRenderer != null)
        {
            m_SpriteRenderer.material = m_SpriteRenderer.material.Clone();
            _ownMaterial = true;
        }
    }

    public void GetConfig(int cemeteryType)
    {
        var table = GameManager.Instance?.DataManager?.CemeteryConfigDictionary;
        if (table == null || !table.TryGetValue(cemeteryType, out var rows) || rows.Count == 0)
        {
            m_CemeteryConfig = new CemeteryConfig { grade = 0, capacity = FallbackCapacity, cost = 0 };
            return;
        }
        int grade = Math.Clamp(m_CemeteryData?.grade ?? 0, 0, rows.Count - 1);
        m_CemeteryConfig = rows[grade];
    }

    // ---------------------------------------------------------------- burials

    /// <summary>Counts one burial; a full cemetery counts nothing more.</summary>
    public void CemeteryBurt()
    {
        if (isMax) return;
        capacity++;
        if (capacity >= GradeCapacity) PackMax();
        else isMax = false;
        UpdateText();
    }

    public void PackMax()
    {
        isMax = true;
        MyDebug.Log("装满了");
        GameManager.Instance?.m_NightModeProgress?.RefreshFullSign();
    }

    /// <summary>Day is back: the night controller has set the count to 0.</summary>
    public void TakeOut()
    {
        isMax = capacity >= GradeCapacity;
        UpdateText();
        var gm = GameManager.Instance;
        if (gm != null && gm.GravePitDictionary.TryGetValue(id, out var pit)) PoolWarmup.RoomForPay(pit);
        GameManager.Instance?.m_NightModeProgress?.RefreshFullSign();
    }

    // ---------------------------------------------------------------- texts

    public void UpdateText()
    {
        if (capacity_Text != null)
        {
            int cap = GradeCapacity;
            if (capacity >= cap)
            {
                capacity_Text.text = FullText;
                capacity_Text.color = FullColor;
            }
            else
            {
                capacity_Text.text = TextFormats.Fraction(capacity, cap);
                capacity_Text.color = OpenColor;
            }
        }
        UpdateUI();
    }

    public void UpdateUI()
    {
        if (cost_Text != null) cost_Text.text = TextFormats.ZoneRemaining(Price - Paid);
    }

    // ---------------------------------------------------------------- paying

    public void FillUnlock(float fill)
    {
        m_SpriteRenderer?.material.SetFloat(FillName, fill);
        if (fill < 1f) return;
        UpgradeCemetery();
        AudioRequests.Stop("Unlock");
        AudioRequests.PlayOnce("Complete");
        m_SpriteRenderer?.material.SetFloat(FillName, 0f);
        // The next grade is sold only on a fresh visit.
        isCan = false;
    }

    public void UpgradeCemetery()
    {
        var gm = GameManager.Instance;
        m_CemeteryData.grade++;
        m_CemeteryData.cost = 0f;
        isMax = false;
        gm?.SaveGame();
        GetConfig(type);
        UpdateText();
        if (IsTopGrade) Hide();
        gm?.m_NightModeProgress?.RefreshFullSign();
        AdvertisingManager.Report("levelup_coffin_" + id.ToString(CultureInfo.InvariantCulture));
    }

    void Hide()
    {
        MyDebug.Log("满级了");
        // The player may still stand in it: no exit hook will come to undo the visit.
        isCan = false;
        transform.localScale = RestScale;
        if (CharacterManager.Instance?.Player is { } player) player.isPlay = false;
        gameObject.SetActive(false);
    }

    static bool IsPlayer(Collider other, out Character player)
    {
        player = other?.GetComponent<Character>();
        return player != null && player.type == Character.PlayerType;
    }

    protected override void OnEnter(Collider other)
    {
        if (!IsPlayer(other, out _)) return;
        if (Data is not { } d || !(d.currencyData.gold > 0f) || IsTopGrade) return;
        isCan = true;
        transform.localScale = PayingScale;
        AudioRequests.PlayOnce("Unlock");
    }

    protected override void OnStay(Collider other)
    {
        if (!IsPlayer(other, out var player)) return;
        var data = Data;
        if (data == null || !isCan || IsTopGrade || player.M_State != CharacterState.IDLE) return;
        float gold = data.currencyData.gold;
        if (!(gold > 0f)) return;

        float price = Price;
        float pay = ZonePayment.Step(price, m_CemeteryData.cost, gold, out bool finishes);
        ZonePayment.Spend(pay);
        m_CemeteryData.cost = finishes ? price : m_CemeteryData.cost + pay;
        if (m_CemeteryData.cost >= CoinEvery) RefreshMoney(player.transform.position);
        UpdateUI();
        FillUnlock(m_CemeteryData.cost / price);
    }

    protected override void OnExit(Collider other)
    {
        if (!IsPlayer(other, out var player)) return;
        player.isPlay = false;
        isCan = false;
        AudioRequests.Stop("Unlock");
        transform.localScale = RestScale;
        GameManager.Instance?.SaveGame();
    }

    /// <summary>One coin flies from the player into the zone; it is only a picture of the payment.</summary>
    public void RefreshMoney(Vector3 from) => ZonePayment.Coin(from, transform.position);
}
