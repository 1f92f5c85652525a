/*
 * Command-line entry point of the benchmarks. Main reads the arguments, then either writes a save
 * record for a scene and exits, or runs the micro benchmarks followed by the game scenes, each
 * narrowed by the name filter. RunMicro finds the IBenchmark classes by reflection, so a new one
 * needs no registration, only a parameterless constructor. Exit codes are 0 for success, 1 for a
 * record that could not be written and 2 for bad usage.
 */
using System.Runtime;
using System.Diagnostics;
using System.Reflection;

namespace Restfield.Bench;

/// <summary>A benchmark: Setup once, then Run is timed over several iterations.</summary>
public interface IBenchmark
{
    string Name { get; }
    void Setup();
    /// <summary>One measured iteration; returns a count of work units done (steps, calls…).</summary>
    int Run();
    /// <summary>
    /// Comes after the last timed run and before the next benchmark's Setup; they share one
    /// process, so static state must be put back here.
    /// </summary>
    void Teardown();
}

public static class Program
{
    const string Usage = "usage: Restfield.Bench [--filter TEXT] [--scenes | --micro] | --write-record mid|late DIR\n" +
                         "  --write-record   store a scene's save record (map one) in DIR, to play it: --data-dir DIR\n" +
                         "  --filter TEXT   only benchmarks and scenes whose name contains TEXT (a bare TEXT works too)\n" +
                         "  --scenes        only the game scenes;  --micro  only the micro benchmarks";

    public static int Main(string[] args)
    {
        string filter = null;
        bool scenes = true, micro = true;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // Without a value after it the guard fails and the option drops to the default
                // case, which prints the usage and returns 2. The guard on --write-record works
                // the same way with two values.
                case "--filter" when i + 1 < args.Length: filter = args[++i]; break;
                case "--scenes": micro = false; break;
                case "--micro": scenes = false; break;
                case "--help" or "-h": Console.WriteLine(Usage); return 0;
                case "--write-record" when i + 2 < args.Length: return WriteRecord(args[i + 1], args[i + 2]);
                default:
                    // A bare word counts as the filter only while none is set; a second one is an
                    // error.
                    if (args[i].StartsWith('-') || filter != null) { Console.Error.WriteLine(Usage); return 2; }
                    filter = args[i];
                    break;
            }
        }
        bool Match(string name) => filter == null || name.Contains(filter, StringComparison.OrdinalIgnoreCase);

        var ctl = Environment.GetEnvironmentVariable("RF_PERF_CTL");
        // Opens and closes the target on every switch, so the line is written out at once and not
        // held in a buffer.
        if (ctl != null) SceneBench.Measuring = on => { using var w = new StreamWriter(ctl); w.WriteLine(on ? "enable" : "disable"); };
        Console.WriteLine($"machine: {Environment.ProcessorCount} cores, load {ThreadClock.LoadAverage()}, {(GCSettings.IsServerGC ? "server" : "workstation")} GC");
        if (micro) RunMicro(Match);
        if (scenes)
            foreach (var scene in SceneBench.All())
                if (Match(scene.Name)) Console.WriteLine(SceneBench.Format(scene.Run()));
        return 0;
    }

    static int WriteRecord(string which, string dir)
    {
        Func<Restfield.Game.GameData> make = which switch { "mid" => BenchRecords.Mid, "late" => () => BenchRecords.Late(3000), _ => null };
        if (make == null) { Console.Error.WriteLine(Usage); return 2; }
        // The store must be open before SaveData puts the record in it, and the flush must finish
        // before the process exits.
        Restfield.Engine.Storage.KeyValueStore.Open(dir);
        make().SaveData(Restfield.Game.SceneType.ONE);
        bool ok = Restfield.Engine.Storage.KeyValueStore.FlushNow();
        Console.WriteLine(ok ? $"{which} record written to {Path.GetFullPath(dir)}" : "the record could not be written");
        return ok ? 0 : 1;
    }

    static void RunMicro(Func<string, bool> match)
    {
        // Name belongs to the instance, so every benchmark is constructed even if the filter then
        // drops it; costly work belongs in Setup.
        var benches = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .Where(b => match(b.Name))
            .OrderBy(b => b.Name).ToList();
        foreach (var b in benches)
        {
            b.Setup();
            b.Run(); // warm-up
            // Counts this thread only, so what background threads allocate is left out.
            long alloc0 = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            int units = 0, iters = 0;
            // At least 2 seconds and at least 3 runs: a 5 s run is made three times, a 10 ms run
            // about 200 times.
            while (sw.Elapsed.TotalSeconds < 2 || iters < 3) { units += b.Run(); iters++; }
            sw.Stop();
            long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
            // 100 runs of 200 units in 2 s come to 100 us per unit. The bytes below use
            // whole-number division, so less than one byte per unit prints as 0.
            double perUnitUs = sw.Elapsed.TotalMilliseconds * 1000.0 / Math.Max(1, units);
            Console.WriteLine($"{b.Name,-40} {perUnitUs,10:0.0} us/unit  {alloc / Math.Max(1, units),8} B/unit  ({units} units)");
            b.Teardown();
        }
    }
}
