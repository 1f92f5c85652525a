using Restfield.Engine.Audio;

namespace Restfield.Game;

public static partial class ClipLibrary
{
    /// <summary>The two background loops. Every note is placed on a beat grid, and tails that run past the end
    /// wrap round to the start, so each loop joins without a seam.</summary>
    static class Music
    {
        /// <summary>Calm day loop: C – Am – F – G at 96 beats a minute, soft pads, a plucked arpeggio and a bell tune.</summary>
        public static float[] Day()
        {
            const float beat = 60f / 96f, bar = beat * 4f;
            var b = new SynthBuffer(bar * 8f, loop: true);
            int[][] chords = { new[] { 60, 64, 67 }, new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 55, 59, 62 } };
            int[] roots = { 36, 33, 29, 31 };
            var pad = new Envelope(0.5f, 1.2f, 0.6f, 0.9f);
            var pluck = Envelope.Hit(0.35f);
            for (int barIx = 0; barIx < 8; barIx++)
            {
                float t0 = barIx * bar;
                var chord = chords[barIx % 4];
                foreach (var n in chord) b.Tone(t0, bar * 0.95f, Notes.Midi(n), Wave.Triangle, 0.06f, pad, vibratoDepth: 0.002f, vibratoHz: 4.5f);
                int root = roots[barIx % 4];
                b.Tone(t0, beat * 1.6f, Notes.Midi(root), Wave.Sine, 0.32f, new Envelope(0.01f, 0.5f, 0.6f, 0.3f));
                b.Tone(t0 + beat * 2f, beat * 1.6f, Notes.Midi(root + 7), Wave.Sine, 0.24f, new Envelope(0.01f, 0.5f, 0.6f, 0.3f));
                for (int e = 0; e < 8; e++)
                {
                    int n = chord[e % 3] + 12 + (e >= 6 ? 12 : 0);
                    b.Tone(t0 + e * beat * 0.5f, 0.02f, Notes.Midi(n), Wave.Sine, e % 2 == 0 ? 0.11f : 0.08f, pluck);
                    b.Noise(t0 + e * beat * 0.5f + beat * 0.25f, 0.005f, 0.025f, Envelope.Hit(0.04f), FilterKind.HighPass, 7000f, 7000f, (uint)(300 + barIx * 8 + e));
                }
            }
            // A bell tune over the second half.
            (float beatAt, int note, float beats)[] tune =
            {
                (16, 76, 1), (17, 79, 1), (18, 81, 2), (20, 79, 1), (21, 76, 1), (22, 72, 2),
                (24, 74, 1), (25, 76, 1), (26, 79, 1.5f), (27.5f, 76, 0.5f), (28, 74, 3),
            };
            foreach (var (at, note, len) in tune)
            {
                b.Tone(at * beat, len * beat * 0.8f, Notes.Midi(note), Wave.Sine, 0.16f, new Envelope(0.005f, 0.4f, 0.35f, 0.6f));
                b.Tone(at * beat, 0.02f, Notes.Midi(note) * 3f, Wave.Sine, 0.03f, Envelope.Hit(0.3f));
            }
            return b.Finish(0.5f);
        }

        /// <summary>Tense night loop: A minor at 120 beats a minute, a low drone, a pulsing bass, a heartbeat and
        /// a bell that rubs a semitone.</summary>
        public static float[] Night()
        {
            const float beat = 0.5f, bar = beat * 4f;
            var b = new SynthBuffer(bar * 8f, loop: true);
            int[] roots = { 33, 33, 29, 28 }; // A A F E
            int[][] stabs = { new[] { 57, 60, 64 }, new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 52, 56, 59 } };
            b.Tone(0f, bar * 8f - 0.02f, Notes.Midi(21), Wave.Saw, 0.12f, new Envelope(0.01f, 1f, 1f, 0.02f), vibratoDepth: 0.003f, vibratoHz: 0.25f, filter: FilterKind.LowPass, cutoff: 260f);
            for (int barIx = 0; barIx < 8; barIx++)
            {
                float t0 = barIx * bar;
                int root = roots[(barIx / 2) % 4];
                for (int e = 0; e < 8; e++)
                {
                    float acc = e % 4 == 0 ? 0.22f : 0.14f;
                    b.Tone(t0 + e * beat * 0.5f, beat * 0.22f, Notes.Midi(root + 12), Wave.Saw, acc, new Envelope(0.003f, 0.08f, 0.4f, 0.05f), filter: FilterKind.LowPass, cutoff: 700f);
                }
                // Heartbeat: lub-dub on the first beat.
                b.Tone(t0, 0.01f, 62f, Wave.Sine, 0.5f, Envelope.Hit(0.16f), freqEnd: 42f);
                b.Tone(t0 + beat * 0.45f, 0.01f, 58f, Wave.Sine, 0.35f, Envelope.Hit(0.14f), freqEnd: 40f);
                if (barIx % 2 == 0)
                    foreach (var n in stabs[(barIx / 2) % 4])
                        b.Tone(t0, beat * 0.3f, Notes.Midi(n), Wave.Square, 0.05f, new Envelope(0.01f, 0.2f, 0.3f, 0.4f), filter: FilterKind.LowPass, cutoff: 1500f);
                for (int s = 0; s < 16; s++)
                    b.Noise(t0 + s * beat * 0.25f, 0.003f, s % 4 == 2 ? 0.05f : 0.02f, Envelope.Hit(0.03f), FilterKind.HighPass, 8000f, 8000f, (uint)(400 + barIx * 16 + s));
            }
            // The bell: E then F above it, every two bars, ringing.
            for (int i = 0; i < 4; i++)
            {
                float t = i * bar * 2f + beat * 3f;
                b.Tone(t, 0.02f, Notes.Midi(88), Wave.Sine, 0.09f, Envelope.Hit(1.2f));
                b.Tone(t + beat * 0.5f, 0.02f, Notes.Midi(89), Wave.Sine, 0.08f, Envelope.Hit(1.2f));
                b.Tone(t, 0.02f, Notes.Midi(88) * 2.76f, Wave.Sine, 0.015f, Envelope.Hit(0.5f));
            }
            return b.Finish(0.5f);
        }
    }
}
