using System.Diagnostics;
using System.Globalization;
using Restfield.Engine;
using Restfield.Engine.Storage;
using Restfield.Game;

namespace Restfield.Reliability;

/// <summary>A child process saves the map-ONE record in a loop (background flushes and synchronous ones, records of
/// changing size) and is killed at a random moment; then the store is opened as the next boot would. The record
/// must be the last one confirmed or a later one — at worst the one before it, from the backup — never damaged,
/// never empty, never started over, and the map-TWO record beside it untouched.</summary>
public static class CrashTest
{
    public const string ChildCommand = "crash-child";
    const float Base = 1000f;
    const float OtherGold = 4242f;

    public static Report Run(string dir, int kills, int seed) => Report.Timed("crash", r =>
    {
        var rng = new Random(seed);
        Directory.CreateDirectory(dir);
        Seed(dir);
        int lastConfirmed = 0;
        long confirmedTotal = 0;
        var lags = new List<int>();
        for (int i = 0; i < kills; i++)
        {
            // Most kills land inside the save loop, some during start-up and opening of the store.
            int waitMs = rng.Next(10) == 0 ? rng.Next(0, 120) : rng.Next(0, 400);
            bool afterFirst = rng.Next(10) != 0;
            int confirmed = RunChild(dir, rng.Next(), waitMs, afterFirst, r);
            if (confirmed > 0) { lastConfirmed = confirmed; confirmedTotal++; }
            int loaded = Check(dir, lastConfirmed, r, i);
            if (loaded >= 0) { lags.Add(lastConfirmed - loaded); lastConfirmed = Math.Max(lastConfirmed, loaded); }
            r.Iterations++;
        }
        r.Figure($"kills {kills}, kills after a confirmed save {confirmedTotal}, last record {lastConfirmed}");
        if (lags.Count > 0) r.Figure($"records behind the last confirmed at boot: max {lags.Max()}, {lags.Count(l => l > 0)} boots read the one before");
    });

    /// <summary>First store: map ONE at record 0 (cemetery 0 built), map TWO at a fixed value.</summary>
    static void Seed(string dir)
    {
        KeyValueStore.ResetForTests();
        KeyValueStore.Open(dir);
        KeyValueStore.SetString(SaveKeys.Data(SceneType.ONE), JSONTool.ToJson(Record(0, 0)));
        var two = Record(0, 0);
        two.currencyData.gold = OtherGold;
        KeyValueStore.SetString(SaveKeys.Data(SceneType.TWO), JSONTool.ToJson(two));
        KeyValueStore.FlushNow();
        KeyValueStore.ResetForTests();
    }

    static GameData Record(int seq, int padding)
    {
        var d = new GameData();
        d.OneGameInit(SceneType.ONE);
        d.CemeteryList[0] = true;
        d.CemeteryPrice.Clear();
        d.currencyData.gold = Base + seq;
        // Records of changing size, so a torn write would show as a short or mixed file.
        for (int i = 0; i < padding; i++)
            d.TaskDataList.Add(new TaskData.Task { TaskName = "Mission " + i, MaxValue = i + 1, TaskID = i % 6, TargetTaskID = -1, TaskState = TaskState.UNDONE });
        return d;
    }

    static int Seq(GameData d) => (int)MathF.Round(d.currencyData.gold - Base);

    /// <summary>Starts the child, kills it after <paramref name="waitMs"/> (counted from its first confirmed save
    /// when <paramref name="afterFirst"/>), and returns the last save it confirmed (0 for none).</summary>
    static int RunChild(string dir, int seed, int waitMs, bool afterFirst, Report r)
    {
        var psi = new ProcessStartInfo(DotnetHost(), new[] { "exec", typeof(CrashTest).Assembly.Location, ChildCommand, dir, seed.ToString(CultureInfo.InvariantCulture) })
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        using var p = Process.Start(psi)!;
        int confirmed = 0;
        var first = new ManualResetEventSlim();
        var gate = new object();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            if (int.TryParse(e.Data, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) { lock (gate) confirmed = n; first.Set(); }
        };
        p.ErrorDataReceived += (_, e) => { if (!string.IsNullOrEmpty(e.Data)) r.Fail("child wrote to stderr: " + e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (afterFirst && !first.Wait(TimeSpan.FromSeconds(60))) r.Fail("child confirmed no save within 60 s");
        Thread.Sleep(waitMs);
        try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        p.WaitForExit();
        lock (gate) return confirmed;
    }

    /// <summary>Opens the store as the next boot would; returns the record number it holds (−1 when unusable).</summary>
    static int Check(string dir, int lastConfirmed, Report r, int kill)
    {
        var warnings = new List<string>();
        void Sink(LogLevel l, string t) { if (l != LogLevel.Info) lock (warnings) warnings.Add(t); }
        Log.Sink += Sink;
        try
        {
            KeyValueStore.ResetForTests();
            KeyValueStore.Open(dir);
            var d = new GameData();
            d.InitInfo(SceneType.ONE);
            var two = new GameData();
            two.InitInfo(SceneType.TWO);
            int seq = Seq(d);
            if (d.oneGame) r.Fail($"kill {kill}: map ONE started over");
            else if (seq < lastConfirmed - 1) r.Fail($"kill {kill}: loaded record {seq}, but {lastConfirmed} was confirmed");
            if (two.oneGame || two.currencyData.gold != OtherGold) r.Fail($"kill {kill}: the map-TWO record changed");
            foreach (var w in warnings)
                if (w.Contains("damaged", StringComparison.OrdinalIgnoreCase) || w.Contains("cannot be read", StringComparison.OrdinalIgnoreCase))
                    r.Fail($"kill {kill}: {w}");
            if (Directory.GetFiles(dir, "*damaged*").Length > 0) r.Fail($"kill {kill}: a damaged file was kept aside");
            return d.oneGame ? -1 : seq;
        }
        finally
        {
            KeyValueStore.ResetForTests();
            Log.Sink -= Sink;
        }
    }

    /// <summary>The child: saves record after record until it is killed. Each synchronous save that reached the
    /// disk is confirmed on stdout by its number.</summary>
    public static int Child(string[] args)
    {
        Log.EchoToConsole = false;
        string dir = args[0];
        var rng = new Random(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1);
        KeyValueStore.Open(dir);
        var d = new GameData();
        d.InitInfo(SceneType.ONE);
        int seq = d.oneGame ? 0 : Seq(d);
        while (true)
        {
            seq++;
            var rec = Record(seq, rng.Next(0, SaveBounds.MissionLimit + 1));
            JSONTool.Save(rec, SceneType.ONE); // background flush
            if (rng.Next(3) == 0) continue;
            rec.SaveData(SceneType.ONE);
            if (KeyValueStore.FlushNow()) Console.Out.WriteLine(seq.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }

    static string DotnetHost()
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
