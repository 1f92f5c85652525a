/*
 * Turns clip names into cached audio clips through a table of recipe functions. Get is the usual
 * way in and calls Build if nothing has been made yet; Build runs the recipes in parallel and
 * publishes the finished dictionary in one step. A recipe creates its own SynthBuffer, lays tones
 * and noise into it at times in seconds, and returns the samples from Finish with an output level.
 * Because recipes run at the same time on several threads, they must not share mutable state.
 */
using System.Diagnostics;
using Restfield.Engine;
using Restfield.Engine.Audio;

namespace Restfield.Game;

/// <summary>
/// Every sound of the game, synthesised in code once per process and kept. <see cref="Build"/> makes them all at
/// boot (in parallel; each recipe has its own noise seeds, so the result does not depend on the order);
/// nothing is synthesised during play.
/// </summary>
public static partial class ClipLibrary
{
    /// <summary>
    /// Recipes create their buffers without naming a rate, and the clips are labelled with this
    /// one, so the two must agree or sounds would play at the wrong speed and pitch.
    /// </summary>
    public const int Rate = SynthBuffer.DefaultRate;
    public const string DayMusic = "DayMusic", NightMusic = "NightMusic";

    /// <summary>
    /// Keys are case-sensitive: "money" does not find "Money". An entry added here is picked up by
    /// Build with no other registration.
    /// </summary>
    static readonly Dictionary<string, Func<float[]>> s_recipes = new(StringComparer.Ordinal)
    {
        ["Button"] = Button,
        ["Unlock"] = Unlock,
        ["Complete"] = Complete,
        ["Bear1"] = Bear1,
        ["Money"] = Money,
        ["Dig"] = Dig,
        ["Run"] = Run,
        ["Furnace"] = Furnace,
        ["CharacterHit"] = CharacterHit,
        ["CharacterUpgrade"] = CharacterUpgrade,
        ["MonsterBorn"] = MonsterBorn,
        ["MonsterDeath"] = MonsterDeath,
        ["Reload"] = Reload,
        ["WeaponUpgrade"] = WeaponUpgrade,
        ["Victory"] = Victory,
        ["Defeat"] = Defeat,
        ["Award"] = Award,
        ["Pistol"] = () => Shot(GunSound.Pistol),
        ["Uzi"] = () => Shot(GunSound.Uzi),
        ["Thomson"] = () => Shot(GunSound.Thomson),
        ["AK47"] = () => Shot(GunSound.AK47),
        ["M16"] = () => Shot(GunSound.M16),
        ["M249"] = () => Shot(GunSound.M249),
        ["Shotgun"] = () => Shot(GunSound.Shotgun),
        ["Gatling"] = () => Shot(GunSound.Gatling),
        ["Flamethrower"] = Flamethrower,
        [DayMusic] = Music.Day,
        [NightMusic] = Music.Night,
    };

    static readonly object s_gate = new();
    /// <summary>
    /// Null until the full set is ready, then only read, which is why lookups need no lock.
    /// </summary>
    static Dictionary<string, AudioClip> s_clips;

    /// <summary>Names of every clip, in a fixed order.</summary>
    public static IReadOnlyCollection<string> Names => s_recipes.Keys;

    /// <summary>Milliseconds the last <see cref="Build"/> took (0 when the clips were already there).</summary>
    public static double BuildMilliseconds => s_buildMs;
    /// <summary>
    /// Written by the one build that does the work. A later Build returns early and leaves the
    /// number as it was.
    /// </summary>
    static double s_buildMs;

    public static bool IsBuilt => s_clips != null;

    /// <summary>Synthesises every clip once per process.</summary>
    public static void Build()
    {
        lock (s_gate)
        {
            // Tested inside the lock, so a thread that waited for another's build finds the clips
            // and does not make them again.
            if (s_clips != null) return;
            var sw = Stopwatch.StartNew();
            var names = s_recipes.Keys.ToArray();
            var made = new AudioClip[names.Length];
            // Each iteration writes only its own slot, so the array needs no lock. If a recipe
            // throws, the loop throws too and s_clips stays null, so the next call tries again.
            Parallel.For(0, names.Length, i => made[i] = new AudioClip(names[i], s_recipes[names[i]](), Rate));
            var d = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
            for (int i = 0; i < names.Length; i++) d[names[i]] = made[i];
            // Assigned only after the dictionary is filled, so the unlocked check in Get sees
            // either null or the whole set.
            s_clips = d;
            s_buildMs = sw.Elapsed.TotalMilliseconds;
            float seconds = 0f;
            foreach (var c in made) seconds += c.length;
            // The invariant culture keeps a decimal point in the log whatever the system's
            // language.
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Sounds: {made.Length} clips ({seconds:0.0} s of audio) synthesised in {BuildMilliseconds:0} ms"));
        }
    }

    /// <summary>The clip of that name, or null when there is none (a missing clip plays silence).</summary>
    public static AudioClip Get(string name)
    {
        // A dictionary lookup throws on a null key, so null is answered here.
        if (name == null) return null;
        // Normally boot has built the clips already; otherwise the caller waits here for all of
        // them.
        if (s_clips == null) Build();
        return s_clips.TryGetValue(name, out var c) ? c : null;
    }

    /// <summary>Synthesises one recipe afresh (tests compare it with the cached one).</summary>
    public static float[] Synthesise(string name) => s_recipes.TryGetValue(name, out var r) ? r() : null;

    // ------------------------------------------------------------------ interface sounds

    static float[] Button()
    {
        var b = new SynthBuffer(0.09f);
        // The falling sine carries the click; the two shorter layers after it only sharpen its
        // start.
        b.Tone(0f, 0.01f, 1250f, Wave.Sine, 0.8f, Envelope.Hit(0.05f), freqEnd: 700f);
        b.Tone(0f, 0.005f, 2600f, Wave.Triangle, 0.2f, Envelope.Hit(0.015f));
        b.Noise(0f, 0.004f, 0.25f, Envelope.Hit(0.01f), FilterKind.HighPass, 3000f, 3000f, 11);
        return b.Finish(0.6f);
    }

    /// <summary>Money draining into a zone: quick coin ticks rising in pitch over a soft shimmer.</summary>
    static float[] Unlock()
    {
        var b = new SynthBuffer(2.6f);
        int ticks = 22;
        for (int i = 0; i < ticks; i++)
        {
            // Ticks are 0.11 s apart, so the last of the 22 starts at 2.31 s and still has room to
            // ring in the 2.6 s buffer. Changing the count or the spacing means checking that sum.
            float t = i * 0.11f;
            // Steps of 0.55 semitone take the pitch from note 84 to 95.55, just under an octave.
            float f = Notes.Midi(84 + i * 0.55f);
            b.Tone(t, 0.01f, f, Wave.Sine, 0.35f, Envelope.Hit(0.08f));
            b.Tone(t, 0.01f, f * 1.5f, Wave.Sine, 0.12f, Envelope.Hit(0.05f));
        }
        // Glides from note 72 to 79, a fifth, so the bed rises along with the ticks.
        b.Tone(0f, 2.3f, Notes.Midi(72), Wave.Triangle, 0.08f, new Envelope(0.4f, 1f, 0.7f, 0.3f), freqEnd: Notes.Midi(79), vibratoDepth: 0.004f);
        return b.Finish(0.55f);
    }

    /// <summary>Something built or opened: a bright major arpeggio with a bell on top.</summary>
    static float[] Complete()
    {
        var b = new SynthBuffer(1.1f);
        int[] notes = { 72, 76, 79, 84 };
        // Notes start every 0.07 s, the last at 0.21, each doubled an octave higher by a quieter
        // sine.
        for (int i = 0; i < notes.Length; i++)
        {
            b.Tone(i * 0.07f, 0.05f, Notes.Midi(notes[i]), Wave.Triangle, 0.5f, new Envelope(0.004f, 0.25f, 0.2f, 0.3f));
            b.Tone(i * 0.07f, 0.05f, Notes.Midi(notes[i] + 12), Wave.Sine, 0.15f, Envelope.Hit(0.3f));
        }
        // At 0.28 s the bell falls on the next step of the same grid, so it has to move if the
        // spacing changes.
        b.Tone(0.28f, 0.3f, Notes.Midi(88), Wave.Sine, 0.3f, Envelope.Hit(0.6f), vibratoDepth: 0.003f);
        return b.Finish(0.7f);
    }

    // ------------------------------------------------------------------ the day's work

    /// <summary>A coffin set down: a short wooden knock with a low body.</summary>
    static float[] Bear1()
    {
        var b = new SynthBuffer(0.28f);
        b.Tone(0f, 0.01f, 150f, Wave.Sine, 0.9f, Envelope.Hit(0.16f), freqEnd: 70f);
        // The narrow noise band makes the wooden knock, over the sine that drops from 150 to 70
        // for weight.
        b.Noise(0f, 0.01f, 0.9f, Envelope.Hit(0.05f), FilterKind.BandPass, 900f, 500f, 21, 2.5f);
        b.Tone(0.002f, 0.005f, 420f, Wave.Triangle, 0.2f, Envelope.Hit(0.04f));
        return b.Finish(0.75f);
    }

    /// <summary>A coin: two bright partials, a second coin right after.</summary>
    static float[] Money()
    {
        var b = new SynthBuffer(0.32f);
        void Coin(float at, float f, float a)
        {
            b.Tone(at, 0.01f, f, Wave.Sine, a, Envelope.Hit(0.18f));
            // The partials lie at 1.34 and 2.7 times the base, not at whole multiples, which gives
            // a metallic ring. They are fainter and shorter as they go up: for 0.5 they get 0.275
            // and 0.1.
            b.Tone(at, 0.01f, f * 1.34f, Wave.Sine, a * 0.55f, Envelope.Hit(0.12f));
            b.Tone(at, 0.005f, f * 2.7f, Wave.Sine, a * 0.2f, Envelope.Hit(0.04f));
        }
        Coin(0f, Notes.Midi(95), 0.5f);
        // The second coin is five semitones higher, slightly quieter and 70 ms later, so the first
        // still rings under it.
        Coin(0.07f, Notes.Midi(100), 0.45f);
        return b.Finish(0.6f);
    }

    /// <summary>A spade biting into earth and the soil thrown aside.</summary>
    static float[] Dig()
    {
        var b = new SynthBuffer(0.75f);
        b.Noise(0f, 0.12f, 0.8f, new Envelope(0.01f, 0.1f, 0.4f, 0.08f), FilterKind.BandPass, 2600f, 1200f, 31, 1.6f);
        b.Tone(0.02f, 0.02f, 110f, Wave.Sine, 0.7f, Envelope.Hit(0.12f), freqEnd: 60f);
        // The throw begins at 0.32 s, after the bite: a low layer for the soil and a faint high
        // one for loose grains.
        b.Noise(0.32f, 0.18f, 0.5f, new Envelope(0.03f, 0.15f, 0.3f, 0.15f), FilterKind.LowPass, 1400f, 500f, 32);
        b.Noise(0.34f, 0.1f, 0.15f, Envelope.Hit(0.2f), FilterKind.HighPass, 4000f, 2500f, 33);
        return b.Finish(0.7f);
    }

    /// <summary>Two soft footsteps (loops).</summary>
    static float[] Run()
    {
        var b = new SynthBuffer(0.5f, loop: true);
        for (int i = 0; i < 2; i++)
        {
            // Steps at 0 and 0.25 s in a 0.5 s loop keep the gap equal across the loop point. A
            // new length needs a new spacing.
            float t = i * 0.25f;
            b.Tone(t, 0.01f, 95f, Wave.Sine, 0.6f, Envelope.Hit(0.07f), freqEnd: 60f);
            // A seed per step, 41 and 42, so the two feet do not sound identical.
            b.Noise(t, 0.01f, 0.35f, Envelope.Hit(0.05f), FilterKind.BandPass, 1800f, 900f, (uint)(41 + i), 1.2f);
        }
        return b.Finish(0.4f);
    }

    /// <summary>The furnace roaring up, with the odd crackle, then dying down (one burn).</summary>
    static float[] Furnace()
    {
        var b = new SynthBuffer(3f);
        // The roar gets its own buffer so that the shaping below touches it alone and not the
        // crackles added later.
        var roar = new SynthBuffer(3f);
        // The envelope is almost flat because the loop below sets the loudness.
        roar.Noise(0f, 3f, 1f, new Envelope(0f, 0.1f, 1f, 0.01f), FilterKind.LowPass, 320f, 320f, 51, 1.4f);
        for (int k = 0; k < roar.Data.Length; k++)
        {
            // The swell rises over the first 0.25 s and falls over the last 0.8 s: it is 0.5 at
            // 0.125 s, 1 at 1 s and 0.5 again at 2.6 s.
            float t = k / (float)Rate;
            // Slow breathing of the flame, swelling in and dying away.
            float swell = MathF.Min(1f, t / 0.25f) * MathF.Min(1f, (3f - t) / 0.8f);
            // The two sines move the level around 0.75, about 0.93 at 0.375 s and 0.57 at 1.125 s,
            // and it never drops below 0.5.
            roar.Data[k] *= swell * (0.75f + 0.25f * MathF.Sin(MathF.Tau * t / 1.5f) * MathF.Sin(MathF.Tau * t / 3f));
        }
        b.Mix(roar, 0f, 1f);
        // A fixed seed puts the crackles at the same moments in each build, so a fresh rendering
        // can be compared with the cached clip.
        var rng = new NoiseSource(52);
        for (int i = 0; i < 9; i++)
        {
            // Maps a draw of -1 to 0 s, 0 to 1.1 s and 1 to 2.2 s. The roar starts to die away at
            // 2.2 s, so no crackle begins in its fade.
            float t = (rng.Next() * 0.5f + 0.5f) * 2.2f;
            b.Noise(t, 0.003f, 0.35f, Envelope.Hit(0.02f), FilterKind.HighPass, 2500f, 2500f, (uint)(60 + i));
        }
        return b.Finish(0.6f);
    }

    // ------------------------------------------------------------------ the night's fight

    static float[] CharacterHit()
    {
        var b = new SynthBuffer(0.3f);
        b.Tone(0f, 0.01f, 180f, Wave.Sine, 0.8f, Envelope.Hit(0.12f), freqEnd: 80f);
        b.Noise(0f, 0.01f, 0.6f, Envelope.Hit(0.04f), FilterKind.LowPass, 2500f, 800f, 71);
        // Enters 20 ms after the thump as a short falling cry; the low-pass takes the edge off the
        // square wave.
        b.Tone(0.02f, 0.08f, 330f, Wave.Square, 0.18f, new Envelope(0.01f, 0.08f, 0.3f, 0.08f), freqEnd: 190f, filter: FilterKind.LowPass, cutoff: 1200f);
        return b.Finish(0.75f);
    }

    /// <summary>Level up: a quick rising arpeggio and a held chord with sparkle.</summary>
    static float[] CharacterUpgrade()
    {
        var b = new SynthBuffer(1.3f);
        int[] up = { 67, 72, 76, 79, 84 };
        // The run's last note starts at 0.24 s, just ahead of the chord at 0.32.
        for (int i = 0; i < up.Length; i++)
            b.Tone(i * 0.06f, 0.05f, Notes.Midi(up[i]), Wave.Square, 0.18f, new Envelope(0.003f, 0.12f, 0.2f, 0.12f), filter: FilterKind.LowPass, cutoff: 3500f);
        foreach (var n in new[] { 72, 76, 79 })
            b.Tone(0.32f, 0.5f, Notes.Midi(n), Wave.Triangle, 0.3f, new Envelope(0.01f, 0.3f, 0.5f, 0.4f), vibratoDepth: 0.004f);
        // The remainder repeats notes 96, 100 and 104 twice, from 0.35 to 0.75 s, over the held
        // chord.
        for (int i = 0; i < 6; i++)
            b.Tone(0.35f + i * 0.08f, 0.01f, Notes.Midi(96 + (i % 3) * 4), Wave.Sine, 0.12f, Envelope.Hit(0.15f));
        return b.Finish(0.75f);
    }

    /// <summary>A buried one clawing out: earth rumbling, then a rising groan.</summary>
    static float[] MonsterBorn()
    {
        var b = new SynthBuffer(1.1f);
        b.Noise(0f, 0.6f, 0.8f, new Envelope(0.15f, 0.3f, 0.6f, 0.3f), FilterKind.LowPass, 180f, 420f, 81, 1.2f);
        b.Tone(0.25f, 0.5f, 70f, Wave.Saw, 0.45f, new Envelope(0.15f, 0.3f, 0.6f, 0.25f), freqEnd: 110f, vibratoDepth: 0.05f, vibratoHz: 7f, filter: FilterKind.LowPass, cutoff: 600f);
        // A second voice whose pitch and vibrato rate differ from the first, so the two drift
        // against each other and the groan sounds rough.
        b.Tone(0.3f, 0.45f, 104f, Wave.Saw, 0.2f, new Envelope(0.2f, 0.3f, 0.5f, 0.2f), freqEnd: 150f, vibratoDepth: 0.06f, vibratoHz: 6f, filter: FilterKind.LowPass, cutoff: 800f);
        return b.Finish(0.7f);
    }

    /// <summary>A falling groan and a soft burst of dust.</summary>
    static float[] MonsterDeath()
    {
        var b = new SynthBuffer(0.8f);
        // The groan, the dust's filter and the thump all sweep downwards, the reverse of the
        // rising MonsterBorn.
        b.Tone(0f, 0.3f, 160f, Wave.Saw, 0.5f, new Envelope(0.01f, 0.25f, 0.5f, 0.25f), freqEnd: 55f, vibratoDepth: 0.04f, vibratoHz: 9f, filter: FilterKind.LowPass, cutoff: 900f);
        b.Noise(0.05f, 0.15f, 0.6f, new Envelope(0.01f, 0.2f, 0.3f, 0.35f), FilterKind.BandPass, 1200f, 300f, 91, 0.9f);
        b.Tone(0f, 0.01f, 90f, Wave.Sine, 0.6f, Envelope.Hit(0.2f), freqEnd: 45f);
        return b.Finish(0.75f);
    }

    /// <summary>Magazine out, magazine in, slide.</summary>
    static float[] Reload()
    {
        var b = new SynthBuffer(0.7f);
        // A band of noise with a quieter tone at half its frequency: for 2200 at 0.7, the noise
        // falls to 1760 and the tone is 1100 at 0.21. The caller gives the seed, so each click
        // differs.
        void Click(float at, float f, uint seed, float a)
        {
            b.Noise(at, 0.004f, a, Envelope.Hit(0.03f), FilterKind.BandPass, f, f * 0.8f, seed, 3f);
            b.Tone(at, 0.004f, f * 0.5f, Wave.Triangle, a * 0.3f, Envelope.Hit(0.03f));
        }
        Click(0f, 2200f, 101, 0.7f);
        Click(0.28f, 1600f, 102, 0.9f);
        // The slide's scrape starts at 0.45 s and leads into the closing click at 0.56, so the two
        // should be moved together.
        b.Noise(0.45f, 0.08f, 0.4f, new Envelope(0.01f, 0.06f, 0.4f, 0.03f), FilterKind.BandPass, 3000f, 1800f, 103, 1.5f);
        Click(0.56f, 2600f, 104, 1f);
        return b.Finish(0.65f);
    }

    /// <summary>An anvil clank and a rising shimmer.</summary>
    static float[] WeaponUpgrade()
    {
        var b = new SynthBuffer(1.3f);
        // The partials are not multiples of 620, which makes this a struck-metal clank and not a
        // musical note.
        foreach (var (f, a) in new[] { (620f, 0.5f), (1540f, 0.3f), (2310f, 0.2f), (3410f, 0.12f) })
            b.Tone(0f, 0.01f, f, Wave.Sine, a, Envelope.Hit(0.5f));
        b.Noise(0f, 0.005f, 0.5f, Envelope.Hit(0.03f), FilterKind.HighPass, 2000f, 2000f, 111);
        // Climbs in whole tones from note 76 to 90, starting while the clank still rings.
        for (int i = 0; i < 8; i++)
            b.Tone(0.25f + i * 0.07f, 0.02f, Notes.Midi(76 + i * 2), Wave.Sine, 0.18f, Envelope.Hit(0.25f));
        return b.Finish(0.75f);
    }

    /// <summary>
    /// A short fanfare whose last and longest note, at 0.95 s, is joined by a full C major chord
    /// and a cymbal-like wash of noise. Those three share the same start time and must be shifted
    /// together.
    /// </summary>
    static float[] Victory()
    {
        var b = new SynthBuffer(2.2f);
        (float at, int note, float len)[] melody = { (0f, 67, 0.12f), (0.15f, 72, 0.12f), (0.3f, 76, 0.12f), (0.45f, 79, 0.3f), (0.8f, 76, 0.12f), (0.95f, 79, 0.7f) };
        foreach (var (at, note, len) in melody)
        {
            b.Tone(at, len, Notes.Midi(note), Wave.Square, 0.2f, new Envelope(0.01f, 0.15f, 0.6f, 0.2f), vibratoDepth: 0.003f, filter: FilterKind.LowPass, cutoff: 3000f);
            // The same tune an octave lower, to give the filtered square wave some body.
            b.Tone(at, len, Notes.Midi(note - 12), Wave.Triangle, 0.25f, new Envelope(0.01f, 0.2f, 0.5f, 0.2f));
        }
        foreach (var n in new[] { 60, 64, 67 })
            b.Tone(0.95f, 0.7f, Notes.Midi(n), Wave.Triangle, 0.2f, new Envelope(0.05f, 0.4f, 0.6f, 0.5f));
        b.Noise(0.95f, 0.05f, 0.25f, Envelope.Hit(0.6f), FilterKind.HighPass, 6000f, 4000f, 121);
        return b.Finish(0.75f);
    }

    /// <summary>
    /// Four notes falling by semitones, 0.3 s apart. The 0.8 s test singles out the last, at 0.9,
    /// which is held for 0.6 s with vibrato while the others get 0.25 s and none.
    /// </summary>
    static float[] Defeat()
    {
        var b = new SynthBuffer(1.8f);
        (float at, int note)[] melody = { (0f, 67), (0.3f, 66), (0.6f, 65), (0.9f, 64) };
        foreach (var (at, note) in melody)
            b.Tone(at, at < 0.8f ? 0.25f : 0.6f, Notes.Midi(note), Wave.Triangle, 0.4f, new Envelope(0.02f, 0.2f, 0.6f, 0.3f), vibratoDepth: at < 0.8f ? 0f : 0.01f);
        // Note 40 lies two octaves under the final note 64 and starts with it.
        b.Tone(0.9f, 0.6f, Notes.Midi(40), Wave.Sine, 0.4f, new Envelope(0.02f, 0.5f, 0.5f, 0.3f));
        return b.Finish(0.7f);
    }

    /// <summary>A reward shown: a glittering two-note chime.</summary>
    static float[] Award()
    {
        var b = new SynthBuffer(0.8f);
        b.Tone(0f, 0.02f, Notes.Midi(84), Wave.Sine, 0.5f, Envelope.Hit(0.4f));
        // Seven semitones above the first note and 90 ms later, while that one still sounds.
        b.Tone(0.09f, 0.02f, Notes.Midi(91), Wave.Sine, 0.5f, Envelope.Hit(0.5f));
        // The remainder alternates notes 100 and 103, with the last sparkle at 0.32 s.
        for (int i = 0; i < 5; i++)
            b.Tone(0.12f + i * 0.05f, 0.01f, Notes.Midi(100 + (i % 2) * 3), Wave.Sine, 0.12f, Envelope.Hit(0.1f));
        return b.Finish(0.65f);
    }
}
