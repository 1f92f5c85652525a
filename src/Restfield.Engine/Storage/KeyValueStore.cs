using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Restfield.Engine.Storage;

/// <summary>Process-wide preference store: string and float values by key, kept in one file
/// ("store.json") in the data folder.
/// <para>Saving is crash-safe: a flush writes a temp file, forces it to disk, keeps the previous file as
/// "store.json.bak" and renames the temp over the old file, so an interrupted save never loses the last
/// good one. <see cref="Flush"/> only takes a snapshot on the calling thread; a background writer puts the
/// newest snapshot on disk (bursts of flushes collapse into one write). <see cref="FlushNow"/> writes
/// synchronously and waits for any write in flight (quit, tests).</para>
/// <para>Before <see cref="Open"/> the store works in memory only and flushes are dropped.</para></summary>
public static class KeyValueStore
{
    public const string FileName = "store.json";
    public const string BackupName = "store.json.bak";
    public const string TempName = "store.json.tmp";
    const string DamagedInfix = ".damaged-";

    readonly struct Entry
    {
        public readonly string Text;
        public readonly float Number;
        public readonly bool IsFloat;
        // A string kept as UTF-8 in a buffer the store owns (Text is null then): the first Length bytes.
        public readonly byte[] Utf8;
        public readonly int Length;
        public Entry(string text) { Text = text; Number = 0; IsFloat = false; Utf8 = null; Length = 0; }
        public Entry(float number) { Text = null; Number = number; IsFloat = true; Utf8 = null; Length = 0; }
        public Entry(byte[] utf8, int length) { Text = null; Number = 0; IsFloat = false; Utf8 = utf8; Length = length; }
        public string String => Utf8 != null ? System.Text.Encoding.UTF8.GetString(Utf8, 0, Length) : Text;
    }

    sealed class Snapshot
    {
        public long Seq;
        public string Folder;
        public KeyValuePair<string, Entry>[] Items;
        public int Count;
        // Copies of the UTF-8 values, one buffer per slot, kept for the next snapshot that reuses this one.
        public byte[][] Buffers = Array.Empty<byte[]>();
    }

    // Snapshots that were written or dropped, for the next flush (a save every payout allocates nothing).
    static readonly Stack<Snapshot> s_spare = new();

    // Values: touched by the game thread; the lock only guards against a stray caller on another thread.
    static readonly object DataGate = new();
    static Dictionary<string, Entry> s_values = new(StringComparer.Ordinal);
    // Written under the gate; volatile so the per-frame open check reads it without taking the lock.
    static volatile string s_folder;
    static bool s_dirty;
    static bool s_warnedClosed;
    static bool s_hooked;
    static long s_snapshotSeq;
    // Set by HoldBackup: writes replace the main file only, so the backup on disk stays as it was at open.
    static volatile bool s_holdBackup;
    static bool s_warnedBackup;

    // Writer: at most one background job; s_pending is the newest snapshot not yet picked up.
    static readonly object WriterGate = new();
    static readonly object IoGate = new();
    static Snapshot s_pending;
    static bool s_writerBusy;
    static long s_writtenSeq;
    static int s_filesWritten;

    static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static bool IsOpen => s_folder != null;
    /// <summary>Folder of the open store, or null.</summary>
    public static string Folder => s_folder;
    /// <summary>Text of the last failed write, or null after a good one.</summary>
    public static string LastWriteError { get; private set; }
    /// <summary>How many times the store file was replaced since the process started (tests and benchmarks).</summary>
    public static int FilesWritten => Volatile.Read(ref s_filesWritten);

    // ---------------------------------------------------------------- open / close

    /// <summary>Opens (and creates) the store in <paramref name="folder"/>. A damaged or missing file falls back
    /// to the backup; a damaged file is kept aside as "store.json.damaged-&lt;time&gt;", never deleted.</summary>
    public static void Open(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder)) throw new ArgumentException("Store folder is empty.", nameof(folder));
        folder = Path.GetFullPath(folder);
        if (IsOpen)
        {
            if (string.Equals(Folder, folder, StringComparison.Ordinal)) return;
            Close();
        }
        HookReset();
        Directory.CreateDirectory(folder);
        var loaded = LoadFolder(folder);
        lock (DataGate)
        {
            s_values = loaded;
            s_folder = folder;
            s_dirty = false;
            s_warnedClosed = false;
        }
        s_holdBackup = false;
        s_warnedBackup = false;
        Application.persistentDataPath = folder;
    }

    /// <summary>Keeps "store.json.bak" as it is for as long as the store stays open: writes replace the main file
    /// only (still through a synced temp file and an atomic rename); when there is no backup yet, the first write
    /// makes one from the main file as usual. Used when the game throws a stored record away, so a store that still
    /// held it survives the new game's saves of this run.</summary>
    public static void HoldBackup()
    {
        if (!s_holdBackup) Log.Info("The save backup is kept unchanged until the next start.");
        s_holdBackup = true;
    }

    /// <summary>Whether <see cref="HoldBackup"/> is in force.</summary>
    public static bool BackupHeld => s_holdBackup;

    /// <summary>Writes unsaved changes, waits for the writer and closes the store.</summary>
    public static void Close()
    {
        if (!IsOpen) return;
        FlushNow();
        lock (DataGate) { s_folder = null; s_values = new(StringComparer.Ordinal); s_dirty = false; }
    }

    /// <summary>Drops every value and closes without writing (a clean process for the next test).</summary>
    public static void ResetForTests()
    {
        WaitForPendingWrites();
        lock (DataGate)
        {
            s_folder = null; s_values = new(StringComparer.Ordinal); s_dirty = false; s_warnedClosed = false;
        }
        lock (WriterGate) s_pending = null;
        LastWriteError = null;
        s_holdBackup = false;
        s_warnedBackup = false;
    }

    static void HookReset()
    {
        if (s_hooked) return;
        s_hooked = true;
        Runtime.Resetting += ResetForTests;
    }

    // ---------------------------------------------------------------- values

    public static bool HasKey(string key)
    {
        if (key == null) return false;
        lock (DataGate) return s_values.ContainsKey(key);
    }

    /// <summary>The string under <paramref name="key"/>; <paramref name="defaultValue"/> when absent or a float.</summary>
    public static string GetString(string key, string defaultValue = "")
    {
        if (key == null) return defaultValue;
        lock (DataGate)
            return s_values.TryGetValue(key, out var e) && !e.IsFloat ? e.String : defaultValue;
    }

    /// <summary>The float under <paramref name="key"/>; <paramref name="defaultValue"/> when absent or a string.</summary>
    public static float GetFloat(string key, float defaultValue = 0f)
    {
        if (key == null) return defaultValue;
        lock (DataGate)
            return s_values.TryGetValue(key, out var e) && e.IsFloat ? e.Number : defaultValue;
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (DataGate) { s_values[key] = new Entry(value ?? ""); s_dirty = true; }
    }

    /// <summary>Stores UTF-8 text under <paramref name="key"/> (read back as a string). The bytes are copied into a
    /// buffer the store keeps for the key, so a value saved again and again allocates nothing once it has grown.
    /// Invalid UTF-8 is refused: it could not be written back as the text it stands for.</summary>
    public static void SetUtf8(string key, ReadOnlySpan<byte> utf8)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (System.Text.Unicode.Utf8.IsValid(utf8) == false) throw new ArgumentException("The value is not valid UTF-8.", nameof(utf8));
        lock (DataGate)
        {
            byte[] buffer = s_values.TryGetValue(key, out var old) && old.Utf8 != null && old.Utf8.Length >= utf8.Length
                ? old.Utf8 : new byte[Math.Max(utf8.Length, utf8.Length + utf8.Length / 2)];
            // Rewriting the buffer in place is safe: snapshots copy the bytes under this same lock.
            utf8.CopyTo(buffer);
            s_values[key] = new Entry(buffer, utf8.Length);
            s_dirty = true;
        }
    }

    public static void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (DataGate) { s_values[key] = new Entry(value); s_dirty = true; }
    }

    public static void DeleteKey(string key)
    {
        if (key == null) return;
        lock (DataGate) { if (s_values.Remove(key)) s_dirty = true; }
    }

    /// <summary>Every key, sorted (developer tools and tests).</summary>
    public static string[] Keys()
    {
        string[] keys;
        lock (DataGate) { keys = new string[s_values.Count]; s_values.Keys.CopyTo(keys, 0); }
        Array.Sort(keys, StringComparer.Ordinal);
        return keys;
    }

    // ---------------------------------------------------------------- flushing

    /// <summary>Queues the current values for the background writer; returns at once.</summary>
    public static void Flush()
    {
        var snap = TakeSnapshot();
        if (snap == null) return;
        lock (WriterGate)
        {
            if (s_pending != null) Spare(s_pending); // never picked up: the newer one covers it
            s_pending = snap;
            if (s_writerBusy) return;
            s_writerBusy = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(WriterJob.Instance, preferLocal: false);
    }

    /// <summary>Writes the current values on this thread and waits for any write in flight.
    /// True when the file on disk holds the latest values.</summary>
    public static bool FlushNow()
    {
        var snap = TakeSnapshot();
        bool ok = true;
        if (snap != null)
        {
            lock (WriterGate) { if (s_pending != null && s_pending.Seq < snap.Seq) { Spare(s_pending); s_pending = null; } }
            ok = WriteSnapshot(snap);
            Spare(snap);
        }
        if (!WaitForPendingWrites()) return false;
        // A background write that failed while this call waited has marked the values unsaved again:
        // write them here, or a quit would end with them only in memory.
        snap = TakeSnapshot();
        if (snap != null) { ok = WriteSnapshot(snap); Spare(snap); }
        return ok;
    }

    // Only a snapshot no one will read again comes back here.
    static void Spare(Snapshot snap)
    {
        Array.Clear(snap.Items, 0, snap.Count);
        snap.Count = 0;
        snap.Folder = null;
        lock (s_spare) if (s_spare.Count < 4) s_spare.Push(snap);
    }

    static readonly Comparison<KeyValuePair<string, Entry>> KeyOrder = static (a, b) => string.CompareOrdinal(a.Key, b.Key);

    sealed class WriterJob : IThreadPoolWorkItem
    {
        public static readonly WriterJob Instance = new();
        public void Execute() => WriterLoop();
    }

    /// <summary>Blocks until the background writer is idle; false on timeout.</summary>
    public static bool WaitForPendingWrites(int timeoutMs = 30000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        lock (WriterGate)
        {
            while (s_writerBusy)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(WriterGate, (int)Math.Min(left, int.MaxValue));
            }
        }
        return true;
    }

    static Snapshot TakeSnapshot()
    {
        lock (DataGate)
        {
            if (s_folder == null)
            {
                if (s_dirty && !s_warnedClosed)
                {
                    s_warnedClosed = true;
                    Log.Warn("Key-value store is not open: values stay in memory and are not saved.");
                }
                return null;
            }
            if (!s_dirty) return null;
            Snapshot snap;
            lock (s_spare) snap = s_spare.Count > 0 ? s_spare.Pop() : new Snapshot();
            int n = s_values.Count;
            if (snap.Items == null || snap.Items.Length < n) snap.Items = new KeyValuePair<string, Entry>[n];
            if (snap.Buffers.Length < n) Array.Resize(ref snap.Buffers, n);
            int i = 0;
            foreach (var kv in s_values)
            {
                var e = kv.Value;
                if (e.Utf8 != null)
                {
                    // The store's buffer is rewritten by the next save: the writer gets its own copy.
                    var copy = snap.Buffers[i];
                    if (copy == null || copy.Length < e.Length) snap.Buffers[i] = copy = new byte[e.Utf8.Length];
                    Buffer.BlockCopy(e.Utf8, 0, copy, 0, e.Length);
                    e = new Entry(copy, e.Length);
                }
                snap.Items[i++] = new KeyValuePair<string, Entry>(kv.Key, e);
            }
            snap.Count = n;
            snap.Seq = ++s_snapshotSeq;
            snap.Folder = s_folder;
            s_dirty = false;
            return snap;
        }
    }

    static void WriterLoop()
    {
        while (true)
        {
            Snapshot snap;
            lock (WriterGate)
            {
                snap = s_pending;
                s_pending = null;
                if (snap == null)
                {
                    s_writerBusy = false;
                    Monitor.PulseAll(WriterGate);
                    return;
                }
            }
            WriteSnapshot(snap);
            Spare(snap);
        }
    }

    static bool WriteSnapshot(Snapshot snap)
    {
        lock (IoGate)
        {
            if (snap.Seq <= s_writtenSeq) return true; // a newer snapshot is already on disk
            try
            {
                WriteFiles(snap);
                s_writtenSeq = snap.Seq;
                LastWriteError = null;
                Interlocked.Increment(ref s_filesWritten);
                return true;
            }
            catch (Exception e)
            {
                LastWriteError = e.Message;
                Log.Error($"Saving the key-value store to '{snap.Folder}' failed: {e.Message}");
                // Retry on the next flush, unless a newer snapshot was taken since (its own write covers these values).
                lock (DataGate) { if (s_folder == snap.Folder && s_snapshotSeq == snap.Seq) s_dirty = true; }
                return false;
            }
        }
    }

    // The writer saves every second or so in play: the file's text is made in one reused buffer by one reused
    // writer and the paths are kept per folder, so a save makes next to no garbage on the writer thread either.
    // All of it is used under IoGate only.
    static readonly System.Buffers.ArrayBufferWriter<byte> s_fileText = new(16384);
    static Utf8JsonWriter s_fileWriter;
    static string s_pathsFolder, s_mainPath, s_bakPath, s_tmpPath;

    static void WriteFiles(Snapshot snap)
    {
        if (s_pathsFolder != snap.Folder)
        {
            s_mainPath = Path.Combine(snap.Folder, FileName);
            s_bakPath = Path.Combine(snap.Folder, BackupName);
            s_tmpPath = Path.Combine(snap.Folder, TempName);
            s_pathsFolder = snap.Folder;
        }
        string main = s_mainPath, bak = s_bakPath, tmp = s_tmpPath;
        var items = new ArraySegment<KeyValuePair<string, Entry>>(snap.Items, 0, snap.Count);
        snap.Items.AsSpan(0, snap.Count).Sort(KeyOrder);

        s_fileText.ResetWrittenCount();
        // Reset also clears what a write that threw halfway left behind.
        var w = s_fileWriter ??= new Utf8JsonWriter(s_fileText, WriterOptions);
        w.Reset(s_fileText);
        w.WriteStartObject();
        w.WriteNumber("version", 1);
        w.WriteStartObject("strings");
        foreach (var kv in items)
        {
            if (kv.Value.IsFloat) continue;
            if (kv.Value.Utf8 != null) w.WriteString(kv.Key, kv.Value.Utf8.AsSpan(0, kv.Value.Length));
            else w.WriteString(kv.Key, kv.Value.Text);
        }
        w.WriteEndObject();
        w.WriteStartObject("floats");
        Span<byte> num = stackalloc byte[32];
        foreach (var kv in items)
        {
            if (!kv.Value.IsFloat) continue;
            float f = kv.Value.Number;
            if (float.IsFinite(f) && f.TryFormat(num, out int n, "R", CultureInfo.InvariantCulture))
            {
                w.WritePropertyName(kv.Key);
                w.WriteRawValue(num[..n], skipInputValidation: true);
            }
            else w.WriteString(kv.Key, f.ToString(CultureInfo.InvariantCulture));
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();

        if (!Directory.Exists(snap.Folder)) Directory.CreateDirectory(snap.Folder);
        // Unbuffered: the whole text goes down in one write.
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 0))
        {
            fs.Write(s_fileText.WrittenSpan);
            fs.Flush(true);
        }

        // A held backup is written once if there is none yet (so it holds the store as it was at open), then left alone.
        bool rotate = File.Exists(main) && !Directory.Exists(bak) && !(s_holdBackup && File.Exists(bak));
        if (rotate)
        {
            try { File.Replace(tmp, main, bak, ignoreMetadataErrors: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
            {
                // Some file systems refuse an atomic replace: keep the backup by copy, then move over.
                // On Windows a replace can also fail halfway, with the old file already renamed to the backup
                // (ERROR_UNABLE_TO_MOVE_REPLACEMENT_2): then there is nothing to copy, only the move is left.
                // A backup that cannot be written must not stop the save itself.
                if (File.Exists(main))
                {
                    try { File.Copy(main, bak, overwrite: true); }
                    catch (Exception c) when (c is IOException or UnauthorizedAccessException) { WarnBackup(bak, c.Message); }
                }
                File.Move(tmp, main, overwrite: true);
            }
        }
        else
        {
            if (Directory.Exists(bak)) WarnBackup(bak, "a folder stands in its place");
            File.Move(tmp, main, overwrite: true);
        }
        SyncFolder(snap.Folder);
    }

    static void WarnBackup(string bak, string why)
    {
        if (s_warnedBackup) return;
        s_warnedBackup = true;
        Log.Warn($"The save backup '{bak}' cannot be written ({why}); saving without it.");
    }

    /// <summary>Forces the folder entry of the renamed file to disk, so a power cut right after a save cannot bring
    /// the old name back. Only where folders can be opened and synced (Linux, macOS); elsewhere the rename stands.</summary>
    static void SyncFolder(string folder)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) || s_noFolderSync) return;
        try
        {
            int fd = Posix.open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return;
            Posix.fsync(fd);
            Posix.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_noFolderSync = true;
        }
    }

    static bool s_noFolderSync;

    static class Posix
    {
        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int open([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int flags);
        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);
        [System.Runtime.InteropServices.DllImport("libc")]
        public static extern int close(int fd);
    }

    public const string ProbeName = "store.json.probe";

    /// <summary>Whether a save could be written now: the folder takes a new file and no folder stands where the
    /// store file goes. A problem is kept in <see cref="LastWriteError"/> (and logged), so it can be shown before the
    /// first real save fails.</summary>
    public static bool CheckWritable()
    {
        string folder = Folder;
        if (folder == null) return true;
        lock (IoGate)
        {
            string main = Path.Combine(folder, FileName);
            try
            {
                if (Directory.Exists(main)) throw new IOException($"a folder stands where the save file '{main}' goes");
                Directory.CreateDirectory(folder);
                using (new FileStream(Path.Combine(folder, ProbeName), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (LastWriteError != e.Message) Log.Error($"Saves cannot be written to '{folder}': {e.Message}");
                LastWriteError = e.Message;
                return false;
            }
        }
    }

    /// <summary>After a failed write: checks the way again and then writes what is unsaved (in the background), or,
    /// with nothing unsaved, clears the failure once the folder takes files again.</summary>
    public static void Retry()
    {
        if (!CheckWritable()) return;
        bool unsaved;
        lock (DataGate) unsaved = s_dirty;
        if (unsaved) Flush();
        else lock (IoGate) LastWriteError = null;
    }

    // ---------------------------------------------------------------- loading

    static Dictionary<string, Entry> LoadFolder(string folder)
    {
        string main = Path.Combine(folder, FileName);
        string bak = Path.Combine(folder, BackupName);
        string tmp = Path.Combine(folder, TempName);

        if (File.Exists(tmp))
        {
            // Left by a save that was cut off before its rename; the files beside it are the last good state.
            try { File.Delete(tmp); Log.Info($"Removed '{tmp}' left by an interrupted save."); }
            catch (Exception e) { Log.Warn($"Could not remove '{tmp}' left by an interrupted save: {e.Message}"); }
        }

        if (TryRead(main, out var values, out string mainError)) return values;
        if (mainError != null)
        {
            string aside = KeepAside(main);
            Log.Warn($"Save store '{main}' is damaged ({mainError}); kept as '{aside}'. Trying the backup.");
        }

        if (TryRead(bak, out values, out string bakError))
        {
            Log.Warn(mainError == null
                ? $"Save store '{main}' is missing; loaded the backup '{bak}'."
                : $"Loaded the backup '{bak}'.");
            return values;
        }
        if (bakError != null)
        {
            string aside = KeepAside(bak);
            Log.Warn($"Backup store '{bak}' is damaged ({bakError}); kept as '{aside}'. Starting with an empty store.");
        }
        return new Dictionary<string, Entry>(StringComparer.Ordinal);
    }

    /// <summary>False with error null when the file is missing; false with an error when it is damaged.</summary>
    static bool TryRead(string path, out Dictionary<string, Entry> values, out string error)
    {
        values = null; error = null;
        if (!File.Exists(path)) return false;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) { error = "unreadable: " + e.Message; return false; }
        try
        {
            var span = new ReadOnlyMemory<byte>(bytes);
            if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) span = span[3..];
            using var doc = JsonDocument.Parse(span);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "not a JSON object"; return false; }
            var result = new Dictionary<string, Entry>(StringComparer.Ordinal);
            int skipped = 0;
            if (root.TryGetProperty("strings", out var strings) && strings.ValueKind == JsonValueKind.Object)
                foreach (var p in strings.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.String) result[p.Name] = new Entry(p.Value.GetString());
                    else skipped++;
                }
            if (root.TryGetProperty("floats", out var floats) && floats.ValueKind == JsonValueKind.Object)
                foreach (var p in floats.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float f)) result[p.Name] = new Entry(f);
                    else if (p.Value.ValueKind == JsonValueKind.String &&
                             float.TryParse(p.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f))
                        result[p.Name] = new Entry(f);
                    else skipped++;
                }
            if (skipped > 0) Log.Warn($"Save store '{path}': {skipped} value(s) of the wrong type were skipped.");
            values = result;
            return true;
        }
        catch (JsonException e) { error = e.Message; return false; }
        // Well-formed JSON whose text is not: bad UTF-8 bytes or half a surrogate pair inside a string.
        catch (InvalidOperationException e) { error = e.Message; return false; }
    }

    static string KeepAside(string path)
    {
        string stamp = Time.Now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = path + DamagedInfix + stamp;
        for (int i = 2; File.Exists(target); i++) target = path + DamagedInfix + stamp + "-" + i;
        try { File.Move(path, target); }
        catch (Exception e)
        {
            Log.Error($"Could not move the damaged file '{path}' aside: {e.Message}");
            try { File.Copy(path, target); } catch { return path; }
        }
        return target;
    }
}
