namespace Restfield.Engine.Audio;

public enum Wave { Sine, Triangle, Square, Saw, Pulse }

public enum FilterKind { LowPass, BandPass, HighPass }

/// <summary>Attack, decay to a sustain level, hold while the note is held, then release (seconds).
/// Decay and release fall exponentially, like plucked and struck things do.</summary>
public readonly struct Envelope
{
    public readonly float Attack, Decay, Sustain, Release;
    public Envelope(float attack, float decay, float sustain, float release)
    {
        Attack = Math.Max(0f, attack); Decay = Math.Max(1e-4f, decay);
        Sustain = Math.Clamp(sustain, 0f, 1f); Release = Math.Max(1e-4f, release);
    }

    /// <summary>A struck sound: instant attack, then a fall over <paramref name="decay"/> seconds.</summary>
    public static Envelope Hit(float decay, float attack = 0.002f) => new(attack, decay, 0f, decay);

    public float Level(float t, float gate)
    {
        if (t < 0f) return 0f;
        if (t < gate) return Held(t);
        float r = (t - gate) / Release;
        return r >= 1f ? 0f : Held(gate) * MathF.Exp(-5f * r) * (1f - r);
    }

    float Held(float t)
    {
        if (t < Attack) return t / Attack;
        float d = (t - Attack) / Decay;
        return Sustain + (1f - Sustain) * MathF.Exp(-4.6f * d);
    }
}

/// <summary>Steps an envelope one sample at a time with multiplications only (the same curve as
/// <see cref="Envelope.Level"/>, without an exponential per sample).</summary>
struct EnvelopeCursor
{
    readonly Envelope _e;
    readonly int _attackN, _gateN, _releaseN;
    readonly float _decayK, _releaseK, _releaseStep;
    int _k;
    float _decay, _releaseLevel, _releaseExp, _releaseLin;

    public EnvelopeCursor(Envelope e, float gate, int rate)
    {
        _e = e;
        _attackN = (int)(e.Attack * rate);
        _gateN = (int)(gate * rate);
        _releaseN = Math.Max(1, (int)(e.Release * rate));
        _decayK = MathF.Exp(-4.6f / (e.Decay * rate));
        _releaseK = MathF.Exp(-5f / _releaseN);
        _releaseStep = 1f / _releaseN;
        _k = 0; _decay = 1f; _releaseLevel = 0f; _releaseExp = 1f; _releaseLin = 1f;
    }

    public float Next()
    {
        int k = _k++;
        if (k < _gateN)
        {
            if (k < _attackN) { _releaseLevel = k / (float)_attackN; return _releaseLevel; }
            float v = _e.Sustain + (1f - _e.Sustain) * _decay;
            _decay *= _decayK;
            _releaseLevel = v;
            return v;
        }
        if (k >= _gateN + _releaseN) return 0f;
        float r = _releaseLevel * _releaseExp * _releaseLin;
        _releaseExp *= _releaseK;
        _releaseLin -= _releaseStep;
        return r > 0f ? r : 0f;
    }
}

/// <summary>
/// A small additive synthesiser writing into one buffer of samples. Everything is deterministic: noise comes
/// from a seeded generator, so the same calls give the same samples on every machine.
/// A looping buffer wraps what runs past its end round to its start, so a note held over the loop point
/// rings on seamlessly.
/// </summary>
public sealed class SynthBuffer
{
    public const int DefaultRate = 44100;
    public readonly int Rate;
    public readonly float[] Data;
    public readonly bool Loop;

    public SynthBuffer(float seconds, int rate = DefaultRate, bool loop = false)
    {
        Rate = rate;
        Data = new float[Math.Max(1, (int)MathF.Round(seconds * rate))];
        Loop = loop;
    }

    public float Seconds => Data.Length / (float)Rate;

    void Add(int i, float v)
    {
        var d = Data;
        if ((uint)i < (uint)d.Length) { d[i] += v; return; }
        if (i < 0 || !Loop) return;
        d[i % d.Length] += v;
    }

    static float Osc(Wave w, float phase)
    {
        // phase in cycles, 0..1
        switch (w)
        {
            case Wave.Sine: return SineTable.Cycle(phase);
            case Wave.Triangle: return 1f - 4f * MathF.Abs(phase - 0.5f);
            case Wave.Square: return phase < 0.5f ? 0.7f : -0.7f;
            case Wave.Pulse: return phase < 0.25f ? 0.7f : -0.35f;
            default: return 2f * phase - 1f;
        }
    }

    /// <summary>A tone held for <paramref name="gate"/> seconds (then released), gliding exponentially from
    /// <paramref name="freq"/> to <paramref name="freqEnd"/> (0: no glide) over the whole sound.</summary>
    public void Tone(float at, float gate, float freq, Wave wave, float amp, Envelope env,
        float freqEnd = 0f, float vibratoDepth = 0f, float vibratoHz = 5f, FilterKind? filter = null, float cutoff = 0f)
    {
        int start = (int)(at * Rate);
        float total = gate + env.Release;
        int n = (int)(total * Rate);
        double phase = 0;
        // Exponential glide as a constant factor per sample.
        double f = freq, glide = freqEnd > 0f ? Math.Pow(freqEnd / freq, 1.0 / Math.Max(1, n)) : 1.0;
        var cursor = new EnvelopeCursor(env, gate, Rate);
        var svf = new Svf();
        float vibStep = vibratoHz / Rate, vibPhase = 0f;
        for (int k = 0; k < n; k++)
        {
            double fk = f;
            if (vibratoDepth > 0f)
            {
                fk *= 1.0 + vibratoDepth * SineTable.Cycle(vibPhase);
                vibPhase += vibStep;
                if (vibPhase >= 1f) vibPhase -= 1f;
            }
            phase += fk / Rate;
            if (phase >= 1.0) phase -= Math.Floor(phase);
            f *= glide;
            float v = Osc(wave, (float)phase);
            if (filter.HasValue) v = svf.Run(v, filter.Value, cutoff, 0.7f, Rate);
            Add(start + k, v * amp * cursor.Next());
        }
    }

    /// <summary>Noise through a filter whose cutoff moves from <paramref name="cutoffStart"/> to <paramref name="cutoffEnd"/> Hz.</summary>
    public void Noise(float at, float gate, float amp, Envelope env, FilterKind filter, float cutoffStart, float cutoffEnd,
        uint seed, float resonance = 0.7f)
    {
        int start = (int)(at * Rate);
        float total = gate + env.Release;
        int n = (int)(total * Rate);
        var rng = new NoiseSource(seed);
        var svf = new Svf();
        var cursor = new EnvelopeCursor(env, gate, Rate);
        double fc = Math.Max(1f, cutoffStart), sweep = Math.Pow(cutoffEnd / fc, 1.0 / Math.Max(1, n));
        for (int k = 0; k < n; k++)
        {
            float v = svf.Run(rng.Next(), filter, (float)fc, resonance, Rate);
            fc *= sweep;
            Add(start + k, v * amp * cursor.Next());
        }
    }

    /// <summary>Adds another buffer at <paramref name="at"/> seconds (same rate).</summary>
    public void Mix(SynthBuffer other, float at, float gain)
    {
        int start = (int)(at * Rate);
        for (int k = 0; k < other.Data.Length; k++) Add(start + k, other.Data[k] * gain);
    }

    /// <summary>Multi-tap echo: each repeat <paramref name="delay"/> seconds later and <paramref name="feedback"/> quieter.</summary>
    public void Echo(float delay, float feedback, int repeats = 3)
    {
        int d = Math.Max(1, (int)(delay * Rate));
        var dry = (float[])Data.Clone();
        float g = 1f;
        for (int r = 1; r <= repeats; r++)
        {
            g *= feedback;
            int off = d * r;
            for (int k = 0; k < dry.Length; k++) Add(k + off, dry[k] * g);
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/> (never above 1) and, for a
    /// one-shot, fades the first and last milliseconds so it starts and ends without a click.</summary>
    public float[] Finish(float peak = 0.9f)
    {
        peak = Math.Clamp(peak, 0f, 1f);
        float max = 0f;
        for (int k = 0; k < Data.Length; k++) { float a = MathF.Abs(Data[k]); if (a > max) max = a; }
        if (max > 0f)
        {
            float g = peak / max;
            for (int k = 0; k < Data.Length; k++) Data[k] = Math.Clamp(Data[k] * g, -1f, 1f);
        }
        if (!Loop)
        {
            int fade = Math.Min(Data.Length / 4, Rate / 500);
            for (int k = 0; k < fade; k++)
            {
                float w = k / (float)fade;
                Data[k] *= w;
                Data[Data.Length - 1 - k] *= w;
            }
        }
        return Data;
    }

    /// <summary>Chamberlin state-variable filter, one sample at a time.</summary>
    struct Svf
    {
        float _low, _band, _cutoff, _f;
        public float Run(float x, FilterKind kind, float cutoff, float resonance, int rate)
        {
            // The coefficient needs a sine; sweeps move slowly, so it is worked out again only on a real change.
            if (MathF.Abs(cutoff - _cutoff) > _cutoff * 0.002f || _f == 0f)
            {
                _cutoff = cutoff;
                float fc = Math.Clamp(cutoff, 20f, rate / 6f);
                _f = 2f * MathF.Sin(MathF.PI * fc / rate);
            }
            float q = 1f / Math.Clamp(resonance, 0.5f, 8f);
            _low += _f * _band;
            float high = x - _low - q * _band;
            _band += _f * high;
            return kind switch { FilterKind.LowPass => _low, FilterKind.BandPass => _band, _ => high };
        }
    }
}

/// <summary>Sine from a table with linear interpolation: plenty for sound, far cheaper than a call per sample.</summary>
static class SineTable
{
    const int Size = 4096;
    static readonly float[] s_table = Build();
    static float[] Build()
    {
        var t = new float[Size + 1];
        for (int i = 0; i <= Size; i++) t[i] = MathF.Sin(MathF.Tau * i / Size);
        return t;
    }

    /// <summary>sin(2π·phase) for a phase in cycles (0..1).</summary>
    public static float Cycle(float phase)
    {
        float x = phase * Size;
        int i = (int)x;
        if ((uint)i >= Size) { i &= Size - 1; x = i; }
        float w = x - i;
        return s_table[i] + (s_table[i + 1] - s_table[i]) * w;
    }

    /// <summary>sin of an angle in radians.</summary>
    public static float Sin(double radians)
    {
        double c = radians / (2 * Math.PI);
        return Cycle((float)(c - Math.Floor(c)));
    }
}

/// <summary>White noise from a seeded xorshift generator (-1..1).</summary>
public struct NoiseSource
{
    uint _s;
    public NoiseSource(uint seed) { _s = seed == 0 ? 0x9E3779B9u : seed; }
    public float Next()
    {
        _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
        return (_s & 0xFFFFFF) / (float)0x800000 - 1f;
    }
}

/// <summary>Notes by name and equal temperament.</summary>
public static class Notes
{
    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Midi(float n) => 440f * MathF.Pow(2f, (n - 69f) / 12f);
}
