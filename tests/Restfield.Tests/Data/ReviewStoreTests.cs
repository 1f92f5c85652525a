/*
 * Checks that KeyValueStore recovers when its main file holds well-formed JSON around text that
 * cannot be decoded. The test saves twice so that a backup with the older value exists, overwrites
 * the main file with damaged bytes and opens the store again.
 */
using System.Text;
using Restfield.Engine;
using Restfield.Engine.Storage;
using Xunit;

namespace Restfield.Tests.Data;

public class ReviewStoreTests : StoreTest
{
    /// <summary>
    /// The byte 0xFF never occurs in valid UTF-8; the other two cases are plain ASCII whose escapes
    /// name a lone surrogate.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedStrings => new()
    {
        // A flipped bit inside a value: the JSON is well formed, the text in it is not.
        { "bad UTF-8 in a value", [.. Encoding.UTF8.GetBytes("{\"version\":1,\"strings\":{\"data\":\"a"), 0xFF, .. Encoding.UTF8.GetBytes("b\"},\"floats\":{}}")] },
        { "half a surrogate pair", Encoding.UTF8.GetBytes("{\"version\":1,\"strings\":{\"data\":\"\\uD800\"},\"floats\":{}}") },
        { "half a surrogate pair in a key", Encoding.UTF8.GetBytes("{\"version\":1,\"strings\":{\"\\uDC00\":\"x\"},\"floats\":{}}") },
    };

    [Theory]
    [MemberData(nameof(DamagedStrings))]
    public void A_store_with_unreadable_text_inside_is_kept_aside_and_the_backup_loads(string kind, byte[] content)
    {
        KeyValueStore.Open(Folder);
        KeyValueStore.SetString("data", "backup value");
        KeyValueStore.FlushNow();
        // The second flush moves the first value into the backup, so the two files can be told
        // apart.
        KeyValueStore.SetString("data", "main value");
        KeyValueStore.FlushNow();
        // Forgets the state in memory, so the next Open has to read from disk.
        KeyValueStore.ResetForTests();
        File.WriteAllBytes(StorePath, content);

        KeyValueStore.Open(Folder);

        Assert.Equal("backup value", KeyValueStore.GetString("data"));
        Assert.Single(Directory.GetFiles(Folder, KeyValueStore.FileName + ".damaged-*"));
        Assert.True(Warned("damaged"));
    }
}
