using Restfield.Engine;
using Restfield.Engine.Storage;

namespace Restfield.Tests.Data;

/// <summary>A clean engine plus its own store folder; collects warnings and errors of the engine log.</summary>
public abstract class StoreTest : EngineTest
{
    protected readonly string Folder = Path.Combine(Path.GetTempPath(), "restfield-tests", Guid.NewGuid().ToString("N"));
    protected readonly List<(LogLevel level, string text)> Logged = new();
    readonly Action<LogLevel, string> _sink;

    protected StoreTest()
    {
        _sink = (level, text) => { lock (Logged) Logged.Add((level, text)); };
        Log.Sink += _sink;
        Directory.CreateDirectory(Folder);
    }

    protected string StorePath => Path.Combine(Folder, KeyValueStore.FileName);
    protected string BackupPath => Path.Combine(Folder, KeyValueStore.BackupName);
    protected string TempPath => Path.Combine(Folder, KeyValueStore.TempName);

    /// <summary>Writes everything, forgets it and opens the folder again: what a restart would see.</summary>
    protected void Restart()
    {
        KeyValueStore.FlushNow();
        KeyValueStore.ResetForTests();
        KeyValueStore.Open(Folder);
    }

    protected bool Warned(string part) { lock (Logged) return Logged.Exists(l => l.level != LogLevel.Info && l.text.Contains(part)); }

    public override void Dispose()
    {
        KeyValueStore.ResetForTests();
        Log.Sink -= _sink;
        base.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
