using System.Globalization;

namespace Restfield.Game;

/// <summary>The game's number texts. Thousands are divided in single precision and rounded on the exact
/// decimal value of that float, ties to even, so 1250 shows "1.2K" and 1350 (1.35000002f) shows "1.4K".</summary>
public static class TextFormats
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Money display: at 1000 and above thousands to 1 place ("1.2K"); below, rounded up ("13").</summary>
    public static string Gold(float g)
    {
        if (g >= 1000f) return Thousands(g, 1) + "K";
        return WholeText(Math.Ceiling((double)g));
    }

    /// <summary>Material display: at 1000 and above thousands to 2 places ("1.23K"); below, nearest whole, ties to even.</summary>
    public static string Material(float n)
    {
        if (n >= 1000f) return Thousands(n, 2) + "K";
        return WholeText(Math.Round((double)n, MidpointRounding.ToEven));
    }

    /// <summary>Offline-income amount: "$1.3K" for 1296, "$180" below 1000.</summary>
    public static string OfflineIncome(int amount)
    {
        if (amount < 1000) return "$" + amount.ToString(Inv);
        // Whole amounts: round the exact quotient (tens of the amount) to even.
        long tens = Math.DivRem((long)amount, 10L, out long rest);
        if (rest > 5 || (rest == 5 && (tens & 1) == 1)) tens++;
        return "$" + Scaled(tens, 2) + "K";
    }

    /// <summary>Remaining price of a build or upgrade zone: "39.7K"; below 1000 truncated, but "1" between 0 and 1.</summary>
    public static string ZoneRemaining(float remaining)
    {
        if (remaining >= 1000f) return Thousands(remaining, 1) + "K";
        if (remaining > 0f && remaining < 1f) return "1";
        return WholeText(Math.Truncate((double)remaining));
    }

    /// <summary>Office upgrade price: above 999 "$1.15K", else "$850".</summary>
    public static string OfficePrice(int price)
    {
        if (price > 999) return "$" + Thousands(price, 2) + "K";
        return "$" + price.ToString(Inv);
    }

    /// <summary>Piggy-bank amount in shortest decimal form: "$2", "$1200".</summary>
    public static string PiggyBank(float value) => "$" + value.ToString(Inv);

    /// <summary>Damage number in general float form: "12.5", "10".</summary>
    public static string Damage(float value) => value.ToString(Inv);

    /// <summary>v ÷ 1000 as a float, rounded to <paramref name="places"/> decimals (ties to even) and printed
    /// without trailing zeros.</summary>
    static string Thousands(float v, int places)
    {
        float q = v / 1000f;
        // float → double is exact and scaling by 10 or 100 stays exact in double (24 + 7 bits), so the
        // rounding below sees the float's true decimal value.
        double scaled = (double)q * (places == 1 ? 10.0 : 100.0);
        double r = Math.Round(scaled, MidpointRounding.ToEven);
        if (r >= long.MaxValue || r <= long.MinValue || double.IsNaN(r)) return q.ToString(Inv);
        return Scaled((long)r, places);
    }

    /// <summary>n ÷ 10^places printed in general form: Scaled(120, 2) = "1.2", Scaled(100, 2) = "1".</summary>
    static string Scaled(long n, int places)
    {
        long div = places == 1 ? 10 : 100;
        bool neg = n < 0;
        long a = Math.Abs(n);
        long whole = a / div, frac = a % div;
        string sign = neg ? "-" : "";
        if (frac == 0) return sign + whole.ToString(Inv);
        if (places == 2)
            return frac % 10 == 0
                ? sign + whole.ToString(Inv) + "." + (frac / 10).ToString(Inv)
                : sign + whole.ToString(Inv) + "." + frac.ToString("00", Inv);
        return sign + whole.ToString(Inv) + "." + frac.ToString(Inv);
    }

    static string WholeText(double whole)
    {
        if (whole == 0) return "0"; // no "-0"
        if (whole >= long.MaxValue || whole <= long.MinValue || double.IsNaN(whole)) return whole.ToString(Inv);
        return ((long)whole).ToString(Inv);
    }
}
