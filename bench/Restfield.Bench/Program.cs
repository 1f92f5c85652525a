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
    void Teardown();
}

public static class Program
{
    public static int Main(string[] args)
    {
        var filter = args.Length > 0 ? args[0] : null;
        var benches = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .Where(b => filter == null || b.Name.Contains(filter, StringComparison.OrdinalIgnoreCase))
            .OrderBy(b => b.Name).ToList();
        foreach (var b in benches)
        {
            b.Setup();
            b.Run(); // warm-up
            long alloc0 = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            int units = 0, iters = 0;
            while (sw.Elapsed.TotalSeconds < 2 || iters < 3) { units += b.Run(); iters++; }
            sw.Stop();
            long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
            double perUnitUs = sw.Elapsed.TotalMilliseconds * 1000.0 / Math.Max(1, units);
            Console.WriteLine($"{b.Name,-40} {perUnitUs,10:0.0} us/unit  {alloc / Math.Max(1, units),8} B/unit  ({units} units)");
            b.Teardown();
        }
        return 0;
    }
}
