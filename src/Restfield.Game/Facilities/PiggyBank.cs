using Restfield.Engine;
using Restfield.Engine.Physics;

namespace Restfield.Game;

/// <summary>The piggy bank: fills by 2 a second up to 1200 and empties into the player's purse on touch.</summary>
public class PiggyBank : Component
{
    public const float Full = 1200f;
    public const float PerSecond = 2f;
    public const float StageStep = 120f;
    /// <summary>All coins of one emptying set off within this time …</summary>
    public const float PaySpread = 0.5f;
    /// <summary>… and each takes this long to reach the purse.</summary>
    public const float CoinFlight = 0.5f;

    /// <summary>Money stored; not saved, 0 at every start.</summary>
    public float Pric;
    public WorldText money;
    public readonly GameObject[] lv = new GameObject[Content.Anchors.Zone.PiggyStageCount];
    bool _started;

    protected override void Start()
    {
        // The world builder only places the bank; it starts filling once it stands.
        if (!_started) Init();
    }

    public void Init()
    {
        _started = true;
        money = transform.Find(Content.Anchors.Zone.MoneyText)?.gameObject.GetComponent<WorldText>();
        for (int i = 0; i < lv.Length; i++) lv[i] = transform.Find(Content.Anchors.Zone.PiggyStage(i))?.gameObject;
        // The bank counts up through the same amounts every time it fills: their texts are made here, not in play.
        for (float p = PerSecond; p <= Full; p += PerSecond) TextFormats.PiggyBank(p);
        CancelInvoke("AddPric");
        InvokeRepeating("AddPric", AddPric, 0f, 1f);
    }

    public void AddPric()
    {
        if (Pric >= Full)
        {
            if (money != null) money.color = new Color(1f, 0f, 0f, 1f);
            return;
        }
        if (money != null) money.color = new Color(1f, 1f, 1f, 1f);
        Pric += PerSecond;
        if (money != null) money.text = TextFormats.PiggyBank(Pric);
        lv[0]?.SetActive(true);
        for (int i = 1; i < lv.Length; i++) lv[i]?.SetActive(Pric >= StageStep * i);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var c = other?.gameObject?.GetComponentInParent<Character>();
        if (c == null || c.type != Character.PlayerType || Pric <= 0f) return;
        RefreshMoney();
        Pric = 0f;
    }

    static readonly Action<object, int> s_coinOff = (source, ticket) => Dollars.Take().InitOwed((Transform)source, ticket);

    /// <summary>Pays the contents out in coins of 10; what is left below 10 is lost.</summary>
    public void RefreshMoney()
    {
        int count = (int)(Pric / Money.Value);
        // Owed from the touch: a map switch or quit before the coins land pays them at once.
        for (int i = 0; i < count; i++)
        {
            int ticket = MoneyInFlight.Begin(Money.Value);
            Tools.SetTiming(PaySpread / count * i, s_coinOff, transform, ticket);
        }
        AudioRequests.PlayFor("Money", 0.5f, true, 2f);
        AdvertisingManager.Report("coin_gain", ("level_mission", GameManager.Instance?.m_TaskName ?? ""),
            ("coin_gain_value", TextFormats.Integer(count * Money.Value)), ("coin_gain_source", "income"));
    }
}
