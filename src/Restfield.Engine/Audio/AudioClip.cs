namespace Restfield.Engine.Audio;

/// <summary>Mono sound data in memory: samples from -1 to 1 at <see cref="frequency"/> samples a second.
/// Clips are immutable once made, so a host may upload them once and keep them by reference.</summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly float[] samples;
    public readonly int frequency;

    public AudioClip(string name, float[] samples, int frequency)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        this.name = name ?? "";
        this.samples = samples ?? Array.Empty<float>();
        this.frequency = frequency;
    }

    /// <summary>Seconds of sound at pitch 1.</summary>
    public float length => samples.Length / (float)frequency;
    public int sampleCount => samples.Length;
}
