using System.Globalization;

namespace Restfield.Game;

/// <summary>The game's number texts. Thousands are divided in single precision and rounded on the exact
/// decimal value of that float, ties to even, so 1250 shows "1.2K" and 1350 (1.35000002f) shows "1.4K".</summary>
public static class TextFormats
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Longest text the span forms below write.</summary>
    public const int MaxChars = 48;

    /// <summary>Money display: at 1000 and above thousands to 1 place ("1.2K"); below, rounded up ("13").</summary>
    public static string Gold(float g)
    {
        Span<char> buf = stackalloc char[MaxChars];
        return new string(buf[..Gold(g, buf)]);
    }

    /// <summary><see cref="Gold(float)"/> written into <paramref name="dest"/> (at least <see cref="MaxChars"/> long); returns its length.</summary>
    public static int Gold(float g, Span<char> dest)
    {
        if (g >= 1000f) return K(dest, Thousands(g, 1, dest));
        return WholeText(Math.Ceiling((double)g), dest);
    }

    /// <summary>Material display: at 1000 and above thousands to 2 places ("1.23K"); below, nearest whole, ties to even.</summary>
    public static string Material(float n)
    {
        Span<char> buf = stackalloc char[MaxChars];
        return new string(buf[..Material(n, buf)]);
    }

    public static int Material(float n, Span<char> dest)
    {
        if (n >= 1000f) return K(dest, Thousands(n, 2, dest));
        return WholeText(Math.Round((double)n, MidpointRounding.ToEven), dest);
    }

    // Counts like "3/12" repeat all game long (every burial shows one): each is made once.
    static readonly TextCache<(int, int)> s_fractions = new();

    // Each text made once per key, up to a cap; every cache empties on a reset.
    sealed class TextCache<TKey> where TKey : notnull
    {
        const int MaxCachedTexts = 4096;
        readonly Dictionary<TKey, string> _texts;
        // Sized for what a session shows, so a new value mid-fight rarely regrows the table.
        public TextCache(int capacity = 0)
        {
            _texts = new Dictionary<TKey, string>(capacity);
            Restfield.Engine.Runtime.Resetting += _texts.Clear;
        }
        public bool TryGet(TKey key, out string text) => _texts.TryGetValue(key, out text);
        public string Keep(TKey key, string text)
        {
            if (_texts.Count < MaxCachedTexts) _texts[key] = text;
            return text;
        }
    }

    /// <summary>"n/of" in invariant digits, the same string object each time for the same pair.</summary>
    public static string Fraction(int n, int of)
    {
        if (s_fractions.TryGet((n, of), out var text)) return text;
        return s_fractions.Keep((n, of), n.ToString(Inv) + "/" + of.ToString(Inv));
    }

    static readonly TextCache<int> s_integers = new();

    /// <summary>A whole number in invariant digits, made once per value (analytics amounts repeat all game).</summary>
    public static string Integer(int n)
    {
        if (s_integers.TryGet(n, out var text)) return text;
        return s_integers.Keep(n, n.ToString(Inv));
    }

    static readonly TextCache<(int, int)> s_progress = new();

    /// <summary>"(n/of)", a mission's progress, the same string object each time for the same pair.</summary>
    public static string Progress(int n, int of)
    {
        if (s_progress.TryGet((n, of), out var text)) return text;
        return s_progress.Keep((n, of), "(" + n.ToString(Inv) + "/" + of.ToString(Inv) + ")");
    }

    static readonly TextCache<(string, int, int)> s_missions = new();

    /// <summary>"name n/of", a mission button's text, made once per name and count.</summary>
    public static string MissionCount(string name, int n, int of)
    {
        if (s_missions.TryGet((name, n, of), out var text)) return text;
        return s_missions.Keep((name, n, of), name + " " + n.ToString(Inv) + "/" + of.ToString(Inv));
    }

    static readonly TextCache<(string, int)> s_missionsDone = new();

    /// <summary>"name of √", a finished mission's button text (successive missions of one chain share a name and can
    /// wait side by side: the target tells them apart), made once per name and target.</summary>
    public static string MissionDone(string name, int of)
    {
        if (s_missionsDone.TryGet((name, of), out var text)) return text;
        return s_missionsDone.Keep((name, of), name + " " + of.ToString(Inv) + " √");
    }

    static readonly TextCache<(string, int)> s_counted = new(256);

    /// <summary><paramref name="prefix"/> then n in invariant digits ("X 12", "+3"), made once per prefix and count.</summary>
    public static string Counted(string prefix, int n)
    {
        if (s_counted.TryGet((prefix, n), out var text)) return text;
        return s_counted.Keep((prefix, n), prefix + n.ToString(Inv));
    }

    static int K(Span<char> dest, int n) { dest[n] = 'K'; return n + 1; }

    /// <summary>Sets <paramref name="text"/> to <paramref name="chars"/> only when they differ from what it shows, so a
    /// value that changes without changing its text (gold in thousands) makes no new string.</summary>
    public static void Show(Restfield.Engine.UI.Text text, ReadOnlySpan<char> chars)
    {
        if (text == null || text.text.AsSpan().SequenceEqual(chars)) return;
        text.text = chars.ToString();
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

    /// <summary>Piggy-bank amount in shortest decimal form: "$2", "$1200". The bank counts up through the same
    /// amounts every time it fills, so each text is made once.</summary>
    public static string PiggyBank(float value)
    {
        if (s_piggy.TryGet(value, out var text)) return text;
        return s_piggy.Keep(value, "$" + value.ToString(Inv));
    }

    static readonly TextCache<float> s_piggy = new();

    /// <summary>A hit's damage number: up to two places, no trailing zeros ("12.5", "10"). Weapons deal a handful of
    /// amounts, so each text is made once.</summary>
    public static string Hit(float value)
    {
        if (s_hits.TryGet(value, out var text)) return text;
        return s_hits.Keep(value, value.ToString("0.##", Inv));
    }

    static readonly TextCache<float> s_hits = new(64);

    /// <summary>Damage number in general float form: "12.5", "10".</summary>
    public static string Damage(float value) => value.ToString(Inv);

    static string Thousands(float v, int places)
    {
        Span<char> buf = stackalloc char[MaxChars];
        return new string(buf[..Thousands(v, places, buf)]);
    }

    /// <summary>v ÷ 1000 as a float, rounded to <paramref name="places"/> decimals (ties to even) and printed
    /// without trailing zeros.</summary>
    static int Thousands(float v, int places, Span<char> dest)
    {
        float q = v / 1000f;
        // float → double is exact and scaling by 10 or 100 stays exact in double (24 + 7 bits), so the
        // rounding below sees the float's true decimal value.
        double scaled = (double)q * (places == 1 ? 10.0 : 100.0);
        double r = Math.Round(scaled, MidpointRounding.ToEven);
        if (r >= long.MaxValue || r <= long.MinValue || double.IsNaN(r)) { q.TryFormat(dest, out int w, default, Inv); return w; }
        return Scaled((long)r, places, dest);
    }

    static string Scaled(long n, int places)
    {
        Span<char> buf = stackalloc char[MaxChars];
        return new string(buf[..Scaled(n, places, buf)]);
    }

    /// <summary>n ÷ 10^places printed in general form: Scaled(120, 2) = "1.2", Scaled(100, 2) = "1".</summary>
    static int Scaled(long n, int places, Span<char> dest)
    {
        long div = places == 1 ? 10 : 100;
        bool neg = n < 0;
        long a = Math.Abs(n);
        long whole = a / div, frac = a % div;
        int at = 0;
        if (neg) dest[at++] = '-';
        whole.TryFormat(dest[at..], out int w, default, Inv);
        at += w;
        if (frac == 0) return at;
        dest[at++] = '.';
        if (places == 2 && frac % 10 == 0) frac /= 10;
        else if (places == 2 && frac < 10) dest[at++] = '0';
        frac.TryFormat(dest[at..], out w, default, Inv);
        return at + w;
    }

    static string WholeText(double whole)
    {
        Span<char> buf = stackalloc char[MaxChars];
        return new string(buf[..WholeText(whole, buf)]);
    }

    static int WholeText(double whole, Span<char> dest)
    {
        if (whole == 0) { dest[0] = '0'; return 1; } // no "-0"
        int n;
        if (whole >= long.MaxValue || whole <= long.MinValue || double.IsNaN(whole)) whole.TryFormat(dest, out n, default, Inv);
        else ((long)whole).TryFormat(dest, out n, default, Inv);
        return n;
    }
}
