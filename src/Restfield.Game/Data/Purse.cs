using Restfield.Engine;

namespace Restfield.Game;

/// <summary>The player's money and the three night materials, held in the save record, with their rules.
/// <list type="bullet">
/// <item>Money has no floor: callers offer a purchase only when the money suffices (paying zones stop at 0).</item>
/// <item>Materials never go below 0; a key other than "Ordinary", "Rare", "VeryRare" changes nothing.</item>
/// <item>An amount that is not a finite number changes nothing and is logged: it would poison the record.</item>
/// <item>Nothing here saves; the record goes to storage at the game's save moments.</item>
/// </list>
/// Every earning and spending goes through here, so the amounts never depend on a panel being present; the HUD
/// listens to the change events.</summary>
public sealed class Purse
{
    public const string Ordinary = "Ordinary", Rare = "Rare", VeryRare = "VeryRare";

    readonly GameData _record;

    public Purse(GameData record) => _record = record ?? throw new ArgumentNullException(nameof(record));

    /// <summary>The purse of the running map, or none before boot.</summary>
    public static Purse Current => GameManager.Instance?.Purse;

    /// <summary>Money after an increase (argument: the new amount).</summary>
    public event Action<float> GoldAdded;
    /// <summary>Money after a decrease (argument: the new amount).</summary>
    public event Action<float> GoldReduced;
    /// <summary>A material after a change (key, new amount).</summary>
    public event Action<string, float> MaterialChanged;

    // Read live: loading a record replaces its currency part.
    CurrencyData C => _record.currencyData ??= new CurrencyData();

    public float Gold => C.gold;

    public static bool IsMaterial(string key) => key is Ordinary or Rare or VeryRare;

    /// <summary>Amount of a material; 0 for an unknown key.</summary>
    public float Material(string key) => key switch
    {
        Ordinary => C.ordinary,
        Rare => C.rare,
        VeryRare => C.veryRare,
        _ => 0f,
    };

    public void AddGold(float num)
    {
        if (!Finite(num, "money", "added")) return;
        C.gold += num;
        GoldAdded?.Invoke(C.gold);
    }

    public void ReduceGold(float num)
    {
        if (!Finite(num, "money", "taken")) return;
        C.gold -= num;
        GoldReduced?.Invoke(C.gold);
    }

    public void AddMaterial(string key, float num)
    {
        if (!IsMaterial(key) || !Finite(num, key, "added")) return;
        Set(key, Material(key) + num);
    }

    public void ReduceMaterial(string key, float num)
    {
        if (!IsMaterial(key) || !Finite(num, key, "taken")) return;
        float v = Material(key) - num;
        Set(key, v <= 0f ? 0f : v);
    }

    void Set(string key, float v)
    {
        var c = C;
        switch (key)
        {
            case Ordinary: c.ordinary = v; break;
            case Rare: c.rare = v; break;
            case VeryRare: c.veryRare = v; break;
        }
        MaterialChanged?.Invoke(key, v);
    }

    // The text is made only for the warning: materials change every night's payout.
    static bool Finite(float num, string what, string how)
    {
        if (float.IsFinite(num)) return true;
        Log.Warn($"Purse: {what} {how} is {num}, not a number of coins; ignored.");
        return false;
    }
}
