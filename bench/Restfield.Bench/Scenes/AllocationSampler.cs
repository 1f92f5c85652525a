using System.Diagnostics.Tracing;

namespace Restfield.Bench;

/// <summary>Counts the runtime's allocation samples (one per ~100 KB allocated) by type, to find who allocates
/// in a scene that should not. Switched on with RF_ALLOC=1.</summary>
sealed class AllocationSampler : EventListener
{
    public readonly Dictionary<string, long> BytesByType = new();
    public bool Recording;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: AllocationTick
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick")) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        int a = e.PayloadNames.IndexOf("AllocationAmount64");
        if (i < 0) return;
        string type = e.Payload[i] as string ?? "?";
        long amount = a >= 0 ? Convert.ToInt64(e.Payload[a]) : 100_000;
        lock (BytesByType) BytesByType[type] = BytesByType.GetValueOrDefault(type) + amount;
    }

    public void Print()
    {
        lock (BytesByType)
            foreach (var kv in BytesByType.OrderByDescending(k => k.Value).Take(25))
                Console.WriteLine($"  alloc {kv.Value / 1024,8} KB  {kv.Key}");
    }
}
