using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Restfield.Engine;
using Restfield.Engine.Storage;

namespace Restfield.Game;

/// <summary>Text form of the save record and its place in the key-value store.</summary>
public static class JSONTool
{
    /// <summary>The record as one JSON object: members in declaration order, floats always with a fraction.</summary>
    public static string ToJson(GameData record) => JsonSerializer.Serialize(record, SaveJsonContext.Default.GameData);

    /// <summary>Parses a stored record. Missing members keep first-game values; unknown members are ignored;
    /// <c>oneGame</c> is never taken from the text. False (with a reason) when the text is not a record.</summary>
    public static bool TryParse(string text, out GameData record, out string error)
    {
        record = null; error = null;
        if (string.IsNullOrWhiteSpace(text)) { error = "the text is empty"; return false; }
        try
        {
            record = JsonSerializer.Deserialize(text, SaveJsonContext.Default.GameData);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = e.Message;
            record = null;
            return false;
        }
        if (record == null) { error = "the text is null, not a record"; return false; }
        record.oneGame = false;
        return true;
    }

    /// <summary>Parses a stored record or throws <see cref="JsonException"/>.</summary>
    public static GameData FromJson(string text)
    {
        if (!TryParse(text, out var record, out var error)) throw new JsonException(error);
        return record;
    }

    /// <summary>The record stored for <paramref name="map"/>, or null when there is none or it cannot be read.
    /// Text that does not parse is copied aside as "damaged-&lt;key&gt;-&lt;time&gt;.json" in the store folder; when
    /// it is still a JSON object, its readable members are kept (see <see cref="SaveSalvage"/>).</summary>
    public static GameData Load(SceneType map)
    {
        MyDebug.Log("本地加载数据转JSON");
        LastDamagedCopy = null;
        string key = SaveKeys.Data(map);
        if (!KeyValueStore.HasKey(key)) return null;
        string text = KeyValueStore.GetString(key);
        if (TryParse(text, out var record, out var error)) return record;
        KeepDamaged(key, text, error);
        // What can still be read is kept; only the members that cannot take their first-game values.
        if (string.IsNullOrWhiteSpace(text)) return null;
        record = SaveSalvage.Recover(text, out var lost);
        if (record == null) return null;
        foreach (var member in lost) Log.Warn($"Save record '{key}': {member} could not be read and takes its first-game value.");
        return record;
    }

    /// <summary>Stores the record under the map's key and flushes the store (in the background).</summary>
    public static void Save(GameData record, SceneType map)
    {
        KeyValueStore.SetUtf8(SaveKeys.Data(map), ToUtf8(record));
        KeyValueStore.Flush();
    }

    // The game saves on every payout: the text is written by hand into one reused buffer, the same bytes ToJson
    // gives, so a save allocates nothing once the buffer has grown.
    static readonly System.Buffers.ArrayBufferWriter<byte> s_buffer = new(16384);
    static Utf8JsonWriter s_writer;

    /// <summary><see cref="ToJson"/> as UTF-8, in a buffer that the next call overwrites.</summary>
    public static ReadOnlySpan<byte> ToUtf8(GameData record)
    {
        s_buffer.ResetWrittenCount();
        var options = SaveJsonContext.Default.Options;
        if (s_writer == null) s_writer = new Utf8JsonWriter(s_buffer, new JsonWriterOptions { Encoder = options.Encoder, Indented = options.WriteIndented, IndentCharacter = options.IndentCharacter, IndentSize = options.IndentSize, NewLine = options.NewLine, MaxDepth = options.MaxDepth });
        else s_writer.Reset(s_buffer);
        try
        {
            SaveWriter.Write(s_writer, record);
            s_writer.Flush();
        }
        catch
        {
            // A writer left mid-object would refuse the next record.
            s_writer = null;
            throw;
        }
        return s_buffer.WrittenSpan;
    }

    /// <summary>Path of the last damaged record copied aside (null when none was).</summary>
    public static string LastDamagedCopy { get; private set; }
    static JSONTool() { Runtime.Resetting += () => LastDamagedCopy = null; }

    static void KeepDamaged(string key, string text, string error)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            Log.Warn($"Save record '{key}' is empty; this map starts a new game.");
            return;
        }
        LastDamagedCopy = KeepCopy("damaged", key, text, $"Save record '{key}' cannot be read whole ({error})");
    }

    /// <summary>Copies the stored record of <paramref name="map"/> aside as "discarded-&lt;key&gt;-&lt;time&gt;.json"
    /// before a new game replaces it (a readable record that never built its first cemetery). Returns the path,
    /// or null when nothing could be kept.</summary>
    public static string KeepDiscarded(SceneType map)
    {
        string key = SaveKeys.Data(map);
        string text = KeyValueStore.GetString(key);
        if (string.IsNullOrWhiteSpace(text)) return null;
        return KeepCopy("discarded", key, text, $"Save record '{key}' never built its first cemetery");
    }

    static string KeepCopy(string kind, string key, string text, string why)
    {
        string folder = KeyValueStore.Folder;
        if (folder == null)
        {
            Log.Warn($"{why}; the store is not open, so no copy was kept.");
            return null;
        }
        string stamp = Time.Now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, $"{kind}-{key}-{stamp}.json");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"{kind}-{key}-{stamp}-{i}.json");
        try
        {
            File.WriteAllText(path, text, new UTF8Encoding(false));
            Log.Warn($"{why}; kept a copy as '{path}'.");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{why} and its copy could not be written to '{path}': {e.Message}.");
            return null;
        }
    }
}

/// <summary>Floats as shortest round-trip text that always carries a fraction ("100.0", "0.5", "1.0E+20").
/// Non-finite values, which JSON cannot hold, are written and read as 0.</summary>
public sealed class SaveFloatConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        float f;
        if (reader.TokenType == JsonTokenType.Number)
        {
            if (!reader.TryGetSingle(out f)) throw new JsonException("number out of range for a float");
        }
        else if (reader.TokenType == JsonTokenType.String)
        {
            if (!float.TryParse(reader.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f))
                throw new JsonException("expected a number");
        }
        else throw new JsonException($"expected a number, found {reader.TokenType}");
        return float.IsFinite(f) ? f : 0f;
    }

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
    {
        Span<byte> buf = stackalloc byte[40];
        int n = Format(value, buf);
        writer.WriteRawValue(buf[..n], skipInputValidation: true);
    }

    /// <summary>Writes the text form into <paramref name="dest"/> (at least 40 bytes); returns its length.</summary>
    public static int Format(float value, Span<byte> dest)
    {
        if (!float.IsFinite(value)) value = 0f;
        value.TryFormat(dest, out int n, "R", CultureInfo.InvariantCulture);
        int e = dest[..n].IndexOf((byte)'E');
        int mantissaEnd = e < 0 ? n : e;
        if (dest[..mantissaEnd].IndexOf((byte)'.') >= 0) return n;
        // Integral mantissa: add ".0" before the exponent (or at the end).
        dest[mantissaEnd..n].CopyTo(dest[(mantissaEnd + 2)..]);
        dest[mantissaEnd] = (byte)'.';
        dest[mantissaEnd + 1] = (byte)'0';
        return n + 2;
    }

    public static string Format(float value)
    {
        Span<byte> buf = stackalloc byte[40];
        return Encoding.ASCII.GetString(buf[..Format(value, buf)]);
    }
}

[JsonSourceGenerationOptions(IncludeFields = true, Converters = new[] { typeof(SaveFloatConverter) })]
[JsonSerializable(typeof(GameData))]
internal partial class SaveJsonContext : JsonSerializerContext { }
