using System.Globalization;

namespace Restfield.Engine;

/// <summary>Frame-time statistics with a fixed histogram (0.1 ms buckets), so recording never allocates.</summary>
public sealed class FrameStats
{
    const float BucketMs = 0.1f;
    const int Buckets = 20000; // up to 2 s; longer frames land in the last bucket
    readonly int[] _histogram = new int[Buckets];
    double _sumMs;
    public int Count { get; private set; }
    public float MaxMs { get; private set; }

    public void Add(float ms)
    {
        if (!(ms >= 0f)) ms = 0f; // NaN and negatives count as instant
        int b = (int)(ms / BucketMs);
        if (b >= Buckets) b = Buckets - 1;
        _histogram[b]++;
        _sumMs += ms;
        Count++;
        if (ms > MaxMs) MaxMs = ms;
    }

    public float AverageMs => Count == 0 ? 0f : (float)(_sumMs / Count);

    /// <summary>Upper edge of the bucket holding the given fraction of frames (0.95 = p95); 0 with no frames.</summary>
    public float Percentile(float fraction)
    {
        if (Count == 0) return 0f;
        long need = (long)Math.Ceiling(Math.Clamp(fraction, 0f, 1f) * Count);
        if (need < 1) need = 1;
        long acc = 0;
        for (int i = 0; i < Buckets; i++)
        {
            acc += _histogram[i];
            if (acc < need) continue;
            // The last bucket collects every long frame: its real edge is the maximum.
            return i == Buckets - 1 ? MaxMs : MathF.Min((i + 1) * BucketMs, MathF.Max(MaxMs, BucketMs));
        }
        return MaxMs;
    }

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"frames={Count} avg_ms={AverageMs:0.00} p95_ms={Percentile(0.95f):0.0} max_ms={MaxMs:0.0}");
}
