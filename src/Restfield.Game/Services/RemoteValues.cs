using System.Globalization;
using System.Text.Json;

namespace Restfield.Game;

/// <summary>The four tuning values the game takes from remote configuration, read on the desktop from
/// <c>remote-config.json</c> in the data folder. Rules: a value is a decimal number in the invariant culture
/// (a JSON number or a string holding one); it is taken only when finite and within its range, otherwise the
/// value in use stays and the reason is logged. Upper bounds keep a mistyped file from flooding the map with
/// money pickups or walking the unloaders through walls.</summary>
public static class RemoteValues
{
    public const string FileName = "remote-config.json";
    public const long MaxFileBytes = 64 * 1024;

    public const string AdTiming = "ad_timing", CoffinPrice0 = "coffin_price_0", CoffinPrice1 = "coffin_price_1", CransportSpeed = "cransport_speed";

    /// <summary>Keys in the order they are applied, with the defaults registered before the first fetch.</summary>
    public static readonly (string key, string defaultText)[] Defaults =
    {
        (AdTiming, "60"), (CoffinPrice0, "50"), (CoffinPrice1, "200"), (CransportSpeed, "4"),
    };

    static (float min, bool minInclusive, float max) RangeOf(string key) => key switch
    {
        AdTiming => (0f, true, 3600f),
        CoffinPrice0 or CoffinPrice1 => (0f, false, 1000f),
        CransportSpeed => (0f, false, 12f),
        _ => (float.NaN, false, float.NaN),
    };

    public static bool IsKnown(string key) => key is AdTiming or CoffinPrice0 or CoffinPrice1 or CransportSpeed;

    /// <summary>Parses and checks one value; on refusal <paramref name="reason"/> says why.</summary>
    public static bool TryAccept(string key, string text, out float value, out string reason)
    {
        value = 0f;
        if (!IsKnown(key)) { reason = "unknown key"; return false; }
        if (string.IsNullOrWhiteSpace(text)) { reason = "empty value"; return false; }
        if (!double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
        {
            reason = "not a number"; return false;
        }
        if (!double.IsFinite(d) || !float.IsFinite((float)d)) { reason = "not a finite number"; return false; }
        var (min, minInclusive, max) = RangeOf(key);
        float f = (float)d;
        if (minInclusive ? f < min : f <= min)
        {
            reason = minInclusive ? $"must be at least {min.ToString(CultureInfo.InvariantCulture)}" : $"must be greater than {min.ToString(CultureInfo.InvariantCulture)}";
            return false;
        }
        if (f > max) { reason = $"must be at most {max.ToString(CultureInfo.InvariantCulture)}"; return false; }
        value = f;
        reason = null;
        return true;
    }

    /// <summary>Reads the file into key → text (numbers keep their written form). Null with an error text when it
    /// is missing (<paramref name="missing"/> true), too large, or not a JSON object.</summary>
    public static Dictionary<string, string> ReadFile(string path, out string error, out bool missing)
    {
        error = null; missing = false;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { missing = true; return null; }
            if (info.Length > MaxFileBytes) { error = $"larger than {MaxFileBytes / 1024} KB"; return null; }
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = "not a JSON object"; return null; }
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                values[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.Number => p.Value.GetRawText(),
                    _ => null, // refused with "empty value"
                };
            }
            return values;
        }
        catch (JsonException e) { error = "not valid JSON (" + e.Message + ")"; return null; }
        // Well-formed JSON whose texts are not: bad UTF-8 or half a surrogate pair in a name or value.
        catch (InvalidOperationException e) { error = "not valid text (" + e.Message + ")"; return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error = e.Message; return null; }
    }
}
