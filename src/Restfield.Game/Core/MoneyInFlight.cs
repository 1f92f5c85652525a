using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Money on its way into the purse (award coins, piggy-bank coins): owed from the moment it sets off and
/// credited when it lands — or at once when the scene is torn down or the game quits, since those kill the flights.
/// <para>Rules: a ticket pays exactly once (landing after a settle pays nothing); <see cref="Settle"/> pays every
/// open ticket through the game panel's currency operation, before the record is saved.</para></summary>
public static class MoneyInFlight
{
    static readonly Dictionary<int, float> s_open = new();
    static int s_next = 1;

    static MoneyInFlight() { Runtime.Resetting += Reset; }

    /// <summary>Money set off and not landed yet.</summary>
    public static float Owed
    {
        get
        {
            float sum = 0f;
            foreach (var kv in s_open) sum += kv.Value;
            return sum;
        }
    }

    public static int OpenCount => s_open.Count;

    /// <summary>Opens a ticket for <paramref name="amount"/> that is now in the air.</summary>
    public static int Begin(float amount)
    {
        int ticket = s_next++;
        s_open[ticket] = amount;
        return ticket;
    }

    /// <summary>The money of <paramref name="ticket"/> arrived: credits it, unless it was already paid.</summary>
    public static bool Land(int ticket)
    {
        if (!s_open.Remove(ticket, out float amount)) return false;
        Credit(amount);
        return true;
    }

    /// <summary>Credits everything still in the air (scene teardown, quit).</summary>
    public static void Settle()
    {
        if (s_open.Count == 0) return;
        float sum = Owed;
        s_open.Clear();
        Credit(sum);
        Log.Info($"Money still in flight credited at once: {sum}.");
    }

    static void Credit(float amount)
    {
        var panel = UIManager.Instance?.m_Panel_Game;
        if (panel != null && panel.IsAlive) { panel.UpdateAddGold(amount); return; }
        var purse = Purse.Current;
        if (purse != null) purse.AddGold(amount);
        else Log.Warn($"Money in flight ({amount}) had no purse to land in.");
    }

    static void Reset()
    {
        s_open.Clear();
        s_next = 1;
    }
}
