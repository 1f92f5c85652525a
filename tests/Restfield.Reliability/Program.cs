/*
 * Turns the command line into a list of reliability runs, executes them one after another and
 * returns an exit code: 0 when no run failed, 1 when one did, 2 for a usage error. Main parses the
 * options before it queues the runs, so the queued lambdas see the final size, seed and overrides.
 * A run receives its own working folder and hands back a Report, which Main prints and counts as
 * passed or failed. Report.Timed wraps a run's body, measuring it and recording an exception as a
 * failure.
 */
using System.Diagnostics;
using System.Globalization;

namespace Restfield.Reliability;

/// <summary>The project's own reliability runs: crash (a saving child process killed at random moments), fuzz
/// (mutated saves, store files, settings and data files), soak (a scripted player over hours of game time on both
/// maps) and clock (offline income when the clock jumps). The test suite runs each at a small size; this command
/// runs them at any size:
/// <code>dotnet run -c Release --project tests/Restfield.Reliability -- all --full</code></summary>
public static class Program
{
    const string Usage = """
        usage: Restfield.Reliability <crash|fuzz|soak|clock|all> [options]
          --full            full size (the figures in the notes); the default is the small CI size
          --iterations N    crash kills or fuzz cases (overrides the size)
          --hours H         simulated hours per map of the soak (overrides the size)
          --seed S          random seed (default 1)
          --dir DIR         working folder (default: a new temp folder, removed afterwards)
          --case N          fuzz: run case N alone, made as in a full run (to look at a failure)
        """;

    public static int Main(string[] args)
    {
        // The child's arguments bypass the option parser, so this test has to come before it.
        if (args.Length >= 2 && args[0] == CrashTest.ChildCommand) return CrashTest.Child(args[1..]);
        if (args.Length == 0 || args[0] is "-h" or "--help") { Console.Write(Usage); return args.Length == 0 ? 2 : 0; }
        Restfield.Engine.Log.EchoToConsole = false;

        var size = Size.Small;
        // Null means not given, and the run then takes its figure from the size. With "all",
        // --iterations 50 applies to crash and fuzz alike.
        int? iterations = null; double? hours = null; int seed = 1; string dir = null;
        for (int i = 1; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop index on, so the value is not read again as an option. A missing
            // value ends in the usage message through the catch below.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            try
            {
                switch (a)
                {
                    case "--full": size = Size.Full; break;
                    case "--iterations": iterations = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--hours": hours = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--dir": dir = Next(); break;
                    case "--case": LoaderFuzz.OnlyCase = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    default: throw new ArgumentException($"unknown option {a}");
                }
            }
            catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
            {
                Console.Error.WriteLine(e.Message);
                Console.Error.Write(Usage);
                return 2;
            }
        }

        var what = args[0];
        var runs = new List<Func<string, Report>>();
        if (what is "crash" or "all") runs.Add(d => CrashTest.Run(d, iterations ?? (size == Size.Full ? 1000 : 12), seed));
        if (what is "fuzz" or "all") runs.Add(d => LoaderFuzz.Run(d, iterations ?? (size == Size.Full ? 20000 : 400), seed));
        if (what is "soak" or "all") runs.Add(d => Soak.Run(d, hours ?? (size == Size.Full ? 8 : 0.1), seed));
        if (what is "clock" or "all") runs.Add(d => ClockTest.Run(d));
        if (runs.Count == 0) { Console.Error.Write(Usage); return 2; }

        int passed = 0, failed = 0;
        foreach (var run in runs)
        {
            // With --dir only a path is made here, a subfolder named by 8 hex digits, and it is
            // left in place afterwards. Without it the temp folder is created now and removed
            // after the run.
            string work = dir != null ? Path.Combine(dir, Guid.NewGuid().ToString("N")[..8]) : Workspace.NewFolder();
            var report = run(work);
            Console.WriteLine(report);
            // At most 20 failures are printed; the full count stands in the report's own line.
            foreach (var f in report.Failures.Take(20)) Console.WriteLine("  FAIL " + f);
            if (report.Ok) passed++; else failed++;
            if (dir == null) Workspace.Remove(work);
        }
        Console.WriteLine($"{passed} passed, {failed} failed");
        return failed == 0 ? 0 : 1;
    }

    enum Size { Small, Full }
}

/// <summary>What one reliability run did and what went wrong.</summary>
public sealed class Report
{
    public string Name;
    public int Iterations;
    public readonly List<string> Failures = new();
    public readonly List<string> Figures = new();
    public TimeSpan Duration;
    public bool Ok => Failures.Count == 0;

    /// <summary>
    /// The lock lets several threads report failures at once; Figure takes none.
    /// </summary>
    public void Fail(string what) { lock (Failures) Failures.Add(what); }
    public void Figure(string what) => Figures.Add(what);

    public override string ToString() =>
        $"{Name}: {Iterations} iterations, {Failures.Count} failures, {Duration.TotalSeconds:0.0} s" +
        (Figures.Count > 0 ? "\n  " + string.Join("\n  ", Figures) : "");

    /// <summary>
    /// An exception in the body becomes a failure instead of leaving Main, so the runs after it
    /// still take place. The duration is set either way.
    /// </summary>
    public static Report Timed(string name, Action<Report> body)
    {
        var r = new Report { Name = name };
        var sw = Stopwatch.StartNew();
        try { body(r); }
        catch (Exception e) { r.Fail($"the run itself broke: {e}"); }
        r.Duration = sw.Elapsed;
        return r;
    }
}

static class Workspace
{
    public static string NewFolder()
    {
        string d = Path.Combine(Path.GetTempPath(), "restfield-reliability", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    public static void Remove(string dir)
    {
        // A folder that is missing, in use or denied is left as it is and does not fail the run.
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
