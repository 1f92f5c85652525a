using System.Text.Json;
using Restfield.Engine;

namespace Restfield.Game;

/// <summary>The service keys and ad unit ids, kept out of the code in <c>services.json</c> of the data folder.
/// They are configuration only: never written to the log, the event log or the screen (the local services
/// need none of them).</summary>
public sealed class ServiceKeys
{
    public const string FileName = "services.json";

    public string ad_SdkKey = "";
    public string interstitial_ADID = "";
    public string rewarded_ADID = "";
    public string banner_ADID = "";
    public string event_SdkKey = "";

    public override string ToString() => "ServiceKeys(hidden)";

    /// <summary>Reads the file if present; a bad file is reported by name only and the keys stay empty.</summary>
    public static ServiceKeys Load(string folder)
    {
        var keys = new ServiceKeys();
        if (string.IsNullOrEmpty(folder)) return keys;
        var path = Path.Combine(folder, FileName);
        try
        {
            if (!File.Exists(path)) return keys;
            if (new FileInfo(path).Length > 64 * 1024) { Log.Warn($"{FileName}: too large; service keys left empty."); return keys; }
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { Log.Warn($"{FileName}: not a JSON object; service keys left empty."); return keys; }
            keys.ad_SdkKey = Str(doc, nameof(ad_SdkKey));
            keys.interstitial_ADID = Str(doc, nameof(interstitial_ADID));
            keys.rewarded_ADID = Str(doc, nameof(rewarded_ADID));
            keys.banner_ADID = Str(doc, nameof(banner_ADID));
            keys.event_SdkKey = Str(doc, nameof(event_SdkKey));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // The message of a JSON error can quote the file's text, so only the kind of fault is logged.
            Log.Warn($"{FileName}: unreadable ({e.GetType().Name}); service keys left empty.");
        }
        return keys;
    }

    static string Str(JsonDocument doc, string name) =>
        doc.RootElement.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
}
