/*
 * Checks that KeyValueStore keeps strings and floats through restarts, interrupted saves and
 * damaged files. A save goes to a temp file first, then the current store becomes the backup and
 * the temp file takes its place; loading falls back from the store to the backup. Flush writes in
 * the background and FlushNow before it returns, so tests wait for pending writes before they read
 * the disk. ResetForTests forgets the values in memory, which lets a test alter the files and then
 * open them as a new run would.
 */
using System.Text;
using Restfield.Engine.Storage;
using Xunit;

namespace Restfield.Tests.Data;

public class KeyValueStoreTests : StoreTest
{
    [Fact]
    public void Values_survive_a_restart_with_their_types()
    {
        KeyValueStore.Open(Folder);
        // Quotes, a backslash, a line break, non-ASCII letters and nested JSON all need correct
        // escaping to come back unchanged.
        KeyValueStore.SetString("text", "quote \" back\\slash\nline 开始 {\"a\":1.0}");
        KeyValueStore.SetString("empty", "");
        KeyValueStore.SetFloat("small", 1e-7f);
        KeyValueStore.SetFloat("third", 1f / 3f);
        KeyValueStore.SetFloat("big", 3.4e38f);
        // JSON has no number for NaN, so the store needs a form of its own for it.
        KeyValueStore.SetFloat("nan", float.NaN);
        KeyValueStore.SetFloat("gone", 5f);
        KeyValueStore.DeleteKey("gone");

        Restart();

        Assert.Equal("quote \" back\\slash\nline 开始 {\"a\":1.0}", KeyValueStore.GetString("text"));
        Assert.True(KeyValueStore.HasKey("empty"));
        // An empty string is a stored value and must not be taken for a missing key, which would
        // return the default.
        Assert.Equal("", KeyValueStore.GetString("empty", "default"));
        Assert.Equal(1e-7f, KeyValueStore.GetFloat("small"));
        Assert.Equal(1f / 3f, KeyValueStore.GetFloat("third"));
        Assert.Equal(3.4e38f, KeyValueStore.GetFloat("big"));
        Assert.True(float.IsNaN(KeyValueStore.GetFloat("nan")));
        Assert.False(KeyValueStore.HasKey("gone"));
        // A value read as the other type gives the default, as a missing one does.
        Assert.Equal(7f, KeyValueStore.GetFloat("text", 7f));
        Assert.Equal("x", KeyValueStore.GetString("small", "x"));
        Assert.Equal(0f, KeyValueStore.GetFloat("missing"));
        Assert.Equal("", KeyValueStore.GetString("missing"));
    }

    [Fact]
    public void Background_flushes_leave_the_newest_values_on_disk()
    {
        KeyValueStore.Open(Folder);
        for (int i = 0; i <= 200; i++)
        {
            // Both values change together in each round, so a mixed or outdated snapshot on disk
            // would show as a number and a text that do not match 200.
            KeyValueStore.SetFloat("n", i);
            KeyValueStore.SetString("s", "v" + i);
            KeyValueStore.Flush();
        }
        Assert.True(KeyValueStore.WaitForPendingWrites());
        Assert.Null(KeyValueStore.LastWriteError);
        // A leftover temp file would mean that a write stopped before its rename.
        Assert.False(File.Exists(TempPath));

        KeyValueStore.ResetForTests();
        KeyValueStore.Open(Folder);
        Assert.Equal(200f, KeyValueStore.GetFloat("n"));
        Assert.Equal("v200", KeyValueStore.GetString("s"));
    }

    [Fact]
    public void FlushNow_after_queued_flushes_is_not_overwritten_by_an_older_snapshot()
    {
        KeyValueStore.Open(Folder);
        for (int i = 0; i < 50; i++) { KeyValueStore.SetFloat("n", i); KeyValueStore.Flush(); }
        KeyValueStore.SetFloat("n", 999f);
        Assert.True(KeyValueStore.FlushNow());
        // Waiting gives older queued writes the chance to land after FlushNow. Without ordering
        // between them, one could put a value below 50 back over the 999.
        Assert.True(KeyValueStore.WaitForPendingWrites());
        Assert.Contains("999", File.ReadAllText(StorePath));
    }

    [Fact]
    public void Each_save_keeps_the_previous_file_as_backup()
    {
        KeyValueStore.Open(Folder);
        KeyValueStore.SetString("k", "first");
        KeyValueStore.FlushNow();
        KeyValueStore.SetString("k", "second");
        // The second save is the one that matters: only then is there an earlier file to keep.
        KeyValueStore.FlushNow();

        Assert.Contains("second", File.ReadAllText(StorePath));
        Assert.Contains("first", File.ReadAllText(BackupPath));
    }

    [Theory]
    [InlineData("temp only")]        // cut off while writing the temp file
    [InlineData("temp complete")]    // cut off after the temp file, before the rename
    public void A_save_interrupted_before_its_rename_loads_the_last_good_values(string stage)
    {
        KeyValueStore.Open(Folder);
        KeyValueStore.SetString("data", "good");
        KeyValueStore.FlushNow();
        KeyValueStore.ResetForTests();

        // The first text breaks off inside a value, the second is a complete store with a newer
        // value. Neither was renamed into place, so neither counts as saved.
        string temp = stage == "temp only"
            ? "{\"version\":1,\"strings\":{\"data\":\"new"
            : "{\"version\":1,\"strings\":{\"data\":\"newer\"},\"floats\":{}}";
        File.WriteAllText(TempPath, temp);

        KeyValueStore.Open(Folder);
        Assert.Equal("good", KeyValueStore.GetString("data"));
        // Opening also removes the leftover, so it cannot be mistaken for a later save.
        Assert.False(File.Exists(TempPath));
    }

    [Fact]
    public void A_missing_store_file_falls_back_to_the_backup()
    {
        // The moment between keeping the backup and renaming the temp file on a file system without an atomic replace.
        KeyValueStore.Open(Folder);
        KeyValueStore.SetString("data", "old");
        KeyValueStore.FlushNow();
        KeyValueStore.SetString("data", "new");
        // After two saves the store file holds "new" and the backup "old". With the store file
        // deleted below, "old" is the newest value left.
        KeyValueStore.FlushNow();
        KeyValueStore.ResetForTests();
        File.Delete(StorePath);

        KeyValueStore.Open(Folder);
        Assert.Equal("old", KeyValueStore.GetString("data"));
        Assert.True(Warned("missing"));
    }

    /// <summary>
    /// Each entry pairs a label, shown when the test fails, with the raw bytes of a store file.
    /// Bytes are used because some cases are not valid text and could not be written as a string.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "half written", Encoding.UTF8.GetBytes("{\"version\":1,\"strings\":{\"data\":\"{\\\"oneG") },
        { "empty", Array.Empty<byte>() },
        { "zero bytes after a power cut", new byte[64] },
        { "not an object", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "garbage", new byte[] { 0xFF, 0xFE, 0x00, 0x41 } },
        // A flipped bit inside a value: the JSON is well formed, the text in it is not.
        { "bad UTF-8 in a value", [.. Encoding.UTF8.GetBytes("{\"version\":1,\"strings\":{\"data\":\"a"), 0xFF, .. Encoding.UTF8.GetBytes("b\"},\"floats\":{}}")] },
        { "half a surrogate pair", Encoding.UTF8.GetBytes("{\"version\":1,\"strings\":{\"data\":\"\\uD800\"},\"floats\":{}}") },
        { "half a surrogate pair in a key", Encoding.UTF8.GetBytes("{\"version\":1,\"strings\":{\"\\uDC00\":\"x\"},\"floats\":{}}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_store_is_kept_aside_and_the_backup_loads(string kind, byte[] content)
    {
        KeyValueStore.Open(Folder);
        KeyValueStore.SetString("data", "backup value");
        KeyValueStore.FlushNow();
        KeyValueStore.SetString("data", "main value");
        KeyValueStore.FlushNow();
        // Memory is cleared before the file is overwritten, so "main value" cannot come back from
        // there and hide a failed load.
        KeyValueStore.ResetForTests();
        File.WriteAllBytes(StorePath, content);

        KeyValueStore.Open(Folder);

        Assert.Equal("backup value", KeyValueStore.GetString("data"));
        var aside = Directory.GetFiles(Folder, KeyValueStore.FileName + ".damaged-*");
        Assert.True(aside.Length == 1, kind);
        // The file set aside must match byte for byte, since decoding and writing it again would
        // alter the very bytes that were damaged.
        Assert.Equal(content, File.ReadAllBytes(aside[0]));
        Assert.True(Warned("damaged"), kind);
    }

    [Fact]
    public void Both_files_damaged_start_empty_and_keep_both_aside()
    {
        File.WriteAllText(StorePath, "{broken");
        File.WriteAllText(BackupPath, "{also broken");

        KeyValueStore.Open(Folder);

        // With nothing readable the store opens empty and does not throw, so the game can still
        // start.
        Assert.Empty(KeyValueStore.Keys());
        Assert.Single(Directory.GetFiles(Folder, KeyValueStore.FileName + ".damaged-*"));
        Assert.Single(Directory.GetFiles(Folder, KeyValueStore.BackupName + ".damaged-*"));
        // The next save writes a fresh store.
        KeyValueStore.SetString("k", "v");
        KeyValueStore.FlushNow();
        Restart();
        Assert.Equal("v", KeyValueStore.GetString("k"));
    }

    [Fact]
    public void Values_of_the_wrong_type_are_skipped_not_fatal()
    {
        // "b" is a number among the strings and "d" a word among the floats, so both are dropped.
        // "e" is text too, but it names a float value that JSON numbers cannot express, and it
        // loads.
        File.WriteAllText(StorePath, "{\"version\":1,\"strings\":{\"a\":\"x\",\"b\":5},\"floats\":{\"c\":2.5,\"d\":\"no\",\"e\":\"Infinity\"}}");
        KeyValueStore.Open(Folder);
        Assert.Equal("x", KeyValueStore.GetString("a"));
        Assert.False(KeyValueStore.HasKey("b"));
        Assert.Equal(2.5f, KeyValueStore.GetFloat("c"));
        Assert.False(KeyValueStore.HasKey("d"));
        Assert.True(float.IsPositiveInfinity(KeyValueStore.GetFloat("e")));
        Assert.True(Warned("wrong type"));
    }

    [Fact]
    public void Before_open_the_store_works_in_memory_and_writes_nothing()
    {
        KeyValueStore.SetString("k", "v");
        // Neither kind of flush has a folder to write to yet, so both must return without an error
        // and leave the value readable.
        KeyValueStore.Flush();
        KeyValueStore.FlushNow();
        Assert.Equal("v", KeyValueStore.GetString("k"));
        Assert.False(KeyValueStore.IsOpen);
        Assert.Empty(Directory.GetFiles(Folder));
    }

    [Fact]
    public void Close_writes_unsaved_values()
    {
        KeyValueStore.Open(Folder);
        KeyValueStore.SetString("k", "unsaved");
        // No flush comes before this, so the value found after reopening can only have been
        // written by Close.
        KeyValueStore.Close();
        Assert.False(KeyValueStore.IsOpen);
        KeyValueStore.Open(Folder);
        Assert.Equal("unsaved", KeyValueStore.GetString("k"));
    }

    [Fact]
    public void Open_creates_the_folder()
    {
        // Two levels are missing, so creating only the last folder would not be enough.
        string nested = Path.Combine(Folder, "a", "b");
        KeyValueStore.Open(nested);
        KeyValueStore.SetFloat("x", 1f);
        KeyValueStore.FlushNow();
        Assert.True(File.Exists(Path.Combine(nested, KeyValueStore.FileName)));
    }

    [Theory]
    [InlineData("/data/xdg", "/home/u", "/data/xdg/Restfield")]
    [InlineData("", "/home/u", "/home/u/.local/share/Restfield")]
    [InlineData("relative/dir", "/home/u", "/home/u/.local/share/Restfield")]
    public void Linux_data_folder_follows_xdg(string xdg, string home, string expected)
    {
        // The environment is passed in as a lookup and the home folder as text, so the rule can be
        // tested on any system. An empty or relative XDG value is ignored in favour of
        // .local/share under home; the separators are evened out for Windows.
        string folder = DataPaths.Resolve(DataPaths.Platform.Linux, name => name == "XDG_DATA_HOME" ? xdg : null, home, null);
        Assert.Equal(expected, folder.Replace('\\', '/'));
    }

    [Fact]
    public void A_folder_standing_where_the_backup_goes_does_not_stop_saving()
    {
        KeyValueStore.Open(Folder);
        KeyValueStore.SetString("k", "1");
        Assert.True(KeyValueStore.FlushNow());
        // Made after the first save, so the next one has an earlier file to back up and finds a
        // folder in the way. Losing the backup may only cause a warning; the save itself must go
        // through.
        Directory.CreateDirectory(BackupPath);

        KeyValueStore.SetString("k", "2");
        Assert.True(KeyValueStore.FlushNow());
        // A third save shows that the blocked backup does not spoil the ones that follow.
        KeyValueStore.SetString("k", "3");
        Assert.True(KeyValueStore.FlushNow());

        Restart();
        Assert.Equal("3", KeyValueStore.GetString("k"));
        Assert.True(Warned("cannot be written"));
    }

    [Fact]
    public void A_folder_standing_where_the_store_goes_fails_the_save_and_keeps_the_values_unsaved()
    {
        // The store path itself is blocked here, so unlike a blocked backup this must be reported
        // as a failed save.
        Directory.CreateDirectory(StorePath);
        KeyValueStore.Open(Folder);
        KeyValueStore.SetString("k", "1");

        Assert.False(KeyValueStore.FlushNow());
        Assert.NotNull(KeyValueStore.LastWriteError);

        // Once the way is clear the next flush writes the values it still holds.
        Directory.Delete(StorePath);
        // No value is set again before this call. If the failed flush had marked the values as
        // saved, there would be nothing to write and the restart below would lose "1".
        Assert.True(KeyValueStore.FlushNow());
        Assert.Null(KeyValueStore.LastWriteError);
        Restart();
        Assert.Equal("1", KeyValueStore.GetString("k"));
    }

    [Fact]
    public void Utf8_values_are_strings_on_read_and_after_a_restart_and_each_save_writes_its_own_bytes()
    {
        KeyValueStore.Open(Folder);
        // The lengths go up and down on purpose: if a short text reuses the buffer of a longer
        // one, leftover bytes at its end would show at once.
        string[] texts = { "{\"gold\":12345.0,\"name\":\"开始 \\\" end\"}", "short", "", "a much longer text than the first one, to grow the buffer ....", "x" };
        for (int i = 0; i < texts.Length; i++)
        {
            KeyValueStore.SetUtf8("data", Encoding.UTF8.GetBytes(texts[i]));
            Assert.Equal(texts[i], KeyValueStore.GetString("data"));
            // A background write in flight keeps the bytes it was given while the next save rewrites the buffer.
            KeyValueStore.Flush();
        }
        Assert.True(KeyValueStore.WaitForPendingWrites());
        Restart();
        Assert.Equal("x", KeyValueStore.GetString("data"));
        KeyValueStore.SetString("data", "plain again");
        Restart();
        Assert.Equal("plain again", KeyValueStore.GetString("data"));
        // 0xC3 opens a two-byte character and nothing follows it, so the bytes are refused. The
        // check has to come before the old value is replaced, as the next line shows.
        Assert.Throws<ArgumentException>(() => KeyValueStore.SetUtf8("data", new byte[] { 0x61, 0xC3 }));
        Assert.Equal("plain again", KeyValueStore.GetString("data"));
    }

    [Fact]
    public void Many_utf8_saves_in_a_row_leave_the_newest_on_disk()
    {
        KeyValueStore.Open(Folder);
        for (int i = 0; i <= 300; i++)
        {
            // The prefix length cycles from 0 to 36, so buffer sizes keep changing while
            // background writes are under way.
            KeyValueStore.SetUtf8("data", Encoding.UTF8.GetBytes(new string('z', i % 37) + "#" + i));
            KeyValueStore.Flush();
        }
        Assert.True(KeyValueStore.WaitForPendingWrites());
        KeyValueStore.ResetForTests();
        KeyValueStore.Open(Folder);
        // 300 % 37 is 4, so the last save must read "zzzz#300".
        Assert.Equal(new string('z', 300 % 37) + "#300", KeyValueStore.GetString("data"));
    }
}
