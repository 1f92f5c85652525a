using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Restfield.Engine;

namespace Restfield.Game;

/// <summary>The local analytics sink: one JSON object per line in <c>events.jsonl</c> of the data folder.
/// Rules: lines are whole (written and flushed one at a time); when the next line would pass
/// <see cref="MaxBytes"/> the file becomes <c>events.1.jsonl</c> (replacing an older one) and a new file starts;
/// a write that fails is reported once and the log goes quiet rather than stopping the game.</summary>
public sealed class EventLog : IDisposable
{
    public const string FileName = "events.jsonl";
    public const string RotatedName = "events.1.jsonl";
    public const long DefaultMaxBytes = 1024 * 1024;

    public readonly string Path;
    public readonly string RotatedPath;
    public long MaxBytes = DefaultMaxBytes;
    /// <summary>The "event log" setting; off, nothing is written.</summary>
    public bool Enabled = true;

    FileStream _file;
    bool _failed;
    readonly ArrayBufferWriter<byte> _buffer = new(256);
    Utf8JsonWriter _json;

    public EventLog(string folder)
    {
        Path = System.IO.Path.Combine(folder, FileName);
        RotatedPath = System.IO.Path.Combine(folder, RotatedName);
    }

    /// <summary>An analytics event with its parameters in their order.</summary>
    public void Write(string source, string eventName, ReadOnlySpan<(string key, string value)> data)
    {
        if (!Enabled || _failed) return;
        Begin(source, eventName);
        _json.WriteStartObject("params");
        foreach (var (k, v) in data) _json.WriteString(k ?? "", v ?? "");
        _json.WriteEndObject();
        End();
    }

    /// <summary>An attribution event: a name and an optional single value.</summary>
    public void WriteValue(string source, string eventName, string value)
    {
        if (!Enabled || _failed) return;
        Begin(source, eventName);
        if (value != null) _json.WriteString("value", value);
        End();
    }

    void Begin(string source, string eventName)
    {
        _buffer.Clear();
        // Plain text for people reading the file; it is never embedded in a page.
        if (_json == null) _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        else _json.Reset(_buffer);
        _json.WriteStartObject();
        Span<char> time = stackalloc char[32];
        DateTime.UtcNow.TryFormat(time, out int n, "yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        _json.WriteString("time", time[..n]);
        _json.WriteString("source", source);
        _json.WriteString("event", eventName ?? "");
    }

    void End()
    {
        _json.WriteEndObject();
        _json.Flush();
        _buffer.Write("\n"u8);
        try
        {
            if (_file != null && _file.Length > 0 && _file.Length + _buffer.WrittenCount > MaxBytes) Rotate();
            _file ??= Open();
            _file.Write(_buffer.WrittenSpan);
            _file.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            Log.Warn($"Event log: cannot write {Path} ({e.Message}); events are no longer recorded this run.");
            CloseFile();
        }
    }

    FileStream Open()
    {
        var f = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
        // A file left over a size limit by an earlier run (or a smaller limit) rotates before it grows further.
        if (f.Length > 0 && f.Length + _buffer.WrittenCount > MaxBytes)
        {
            f.Dispose();
            File.Move(Path, RotatedPath, overwrite: true);
            f = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
        }
        return f;
    }

    void Rotate()
    {
        CloseFile();
        File.Move(Path, RotatedPath, overwrite: true);
    }

    void CloseFile()
    {
        try { _file?.Dispose(); } catch (IOException) { }
        _file = null;
    }

    public void Dispose()
    {
        CloseFile();
        _json?.Dispose();
        _json = null;
    }
}
