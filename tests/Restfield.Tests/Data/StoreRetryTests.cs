using System.Text;
using Restfield.Engine;
using Restfield.Engine.Storage;
using Xunit;

namespace Restfield.Tests.Data;

public class StoreRetryTests : StoreTest
{
    [Fact]
    public void FlushNow_retries_a_background_write_that_failed_while_it_waited()
    {
        KeyValueStore.Open(Folder);
        // A folder where the temp file goes makes the background write fail (as a locked or full disk would);
        // it is cleared while the failure is being reported, so a second attempt can succeed.
        Directory.CreateDirectory(TempPath);
        var caller = Thread.CurrentThread;
        var failing = new ManualResetEventSlim();
        bool callerFlushing = false;
        Action<LogLevel, string> sink = (level, text) =>
        {
            if (level != LogLevel.Error || !text.Contains("failed") || failing.IsSet) return;
            failing.Set();
            // Hold the failing write until the caller is waiting inside FlushNow.
            var deadline = Environment.TickCount64 + 5000;
            while (Environment.TickCount64 < deadline &&
                   !(Volatile.Read(ref callerFlushing) && (caller.ThreadState & ThreadState.WaitSleepJoin) != 0))
                Thread.Sleep(1);
            Directory.Delete(TempPath);
        };
        Log.Sink += sink;
        try
        {
            KeyValueStore.SetString("data", "quit save");
            KeyValueStore.Flush();
            Assert.True(failing.Wait(5000));
            Volatile.Write(ref callerFlushing, true);
            bool onDisk = KeyValueStore.FlushNow();

            Assert.True(onDisk);
            Assert.True(File.Exists(StorePath));
            Assert.Contains("quit save", File.ReadAllText(StorePath));
        }
        finally { Log.Sink -= sink; }
    }
}
