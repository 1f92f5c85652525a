using System.Numerics;

namespace Restfield.Game;

/// <summary>The paying rule shared by build zones and capacity zones.</summary>
public static class ZonePayment
{
    /// <summary>Physics steps a full price takes.</summary>
    public const int Steps = 120;

    /// <summary>One step's payment: a 120th of the price, never more than the purse holds or the zone still lacks.
    /// The step that reaches the price (within float rounding of the two separate sums) pays exactly the rest, so
    /// a zone fills in exactly 120 steps and gold never goes below 0.</summary>
    public static float Step(float price, float paid, float gold, out bool finishes)
    {
        float step = price / Steps;
        float remaining = price - paid;
        float slack = price * 1e-5f;
        finishes = remaining - step <= slack && gold + slack >= remaining;
        return finishes ? MathF.Min(remaining, gold) : MathF.Min(step, gold);
    }

    /// <summary>Takes the money from the purse (the HUD follows it).</summary>
    public static void Spend(float amount) => Purse.Current?.ReduceGold(amount);

    /// <summary>One coin flies from the player into the zone: only a picture of the payment.</summary>
    public static void Coin(Vector3 from, Vector3 to)
    {
        var go = GameFactory.Instance().Create("Money");
        go.transform.position = from;
        var coin = go.GetComponent<Money>() ?? go.AddComponent<Money>();
        // A pooled pickup may come back from a pile or the starting money: a paying coin must never pay back.
        coin.CollectsItself = false;
        coin.grave = null;
        coin.FlyToTheTarget(from, to);
    }
}
