/*
 * Builds the weapon sounds from layered noise and tones. The recipe table calls Shot with one
 * GunSound preset per gun, and Shot turns those numbers into samples; Flamethrower has its own
 * recipe because a steady whoosh does not fit the crack, thump and tail model.
 */
using Restfield.Engine.Audio;

namespace Restfield.Game;

public static partial class ClipLibrary
{
    /// <summary>How one gun sounds: a noise crack, a pitched body thump and a rumbling tail.</summary>
    readonly record struct GunSound(float Length, float CrackFrom, float CrackTo, float CrackDecay, float BodyFrom, float BodyTo,
        float BodyDecay, float TailCutoff, float TailDecay, float Level, uint Seed)
    {
        /// <summary>
        /// Each preset needs its own seed, or two guns would share the same noise. Shot also uses
        /// the seed plus 1000, so both ranges have to stay free.
        /// </summary>
        public static readonly GunSound Pistol = new(0.32f, 3200f, 1400f, 0.05f, 210f, 90f, 0.08f, 900f, 0.16f, 0.7f, 201);
        public static readonly GunSound Uzi = new(0.2f, 4200f, 2000f, 0.03f, 260f, 120f, 0.05f, 1200f, 0.09f, 0.55f, 202);
        public static readonly GunSound Thomson = new(0.26f, 2600f, 1100f, 0.04f, 180f, 85f, 0.07f, 800f, 0.12f, 0.6f, 203);
        public static readonly GunSound AK47 = new(0.42f, 2900f, 900f, 0.06f, 160f, 60f, 0.1f, 700f, 0.22f, 0.75f, 204);
        public static readonly GunSound M16 = new(0.36f, 4500f, 1600f, 0.05f, 190f, 80f, 0.08f, 1000f, 0.18f, 0.7f, 205);
        public static readonly GunSound M249 = new(0.4f, 2300f, 800f, 0.06f, 130f, 50f, 0.11f, 600f, 0.22f, 0.75f, 206);
        /// <summary>
        /// The longest and loudest preset; Gatling is the shortest and quietest.
        /// </summary>
        public static readonly GunSound Shotgun = new(0.7f, 1900f, 500f, 0.09f, 110f, 40f, 0.18f, 450f, 0.4f, 0.85f, 207);
        public static readonly GunSound Gatling = new(0.14f, 5000f, 2500f, 0.025f, 300f, 150f, 0.035f, 1500f, 0.06f, 0.5f, 208);
    }

    static float[] Shot(GunSound g)
    {
        var b = new SynthBuffer(g.Length);
        b.Noise(0f, 0.004f, 1f, Envelope.Hit(g.CrackDecay), FilterKind.BandPass, g.CrackFrom, g.CrackTo, g.Seed, 1.1f);
        b.Tone(0f, 0.005f, g.BodyFrom, Wave.Sine, 0.9f, Envelope.Hit(g.BodyDecay), freqEnd: g.BodyTo);
        // The tail starts 5 ms after the crack and its cutoff falls to 40 percent, for the pistol
        // from 900 to 360. The shifted seed, 1201 there, keeps it from repeating the crack's
        // noise.
        b.Noise(0.005f, 0.01f, 0.55f, Envelope.Hit(g.TailDecay, 0.004f), FilterKind.LowPass, g.TailCutoff, g.TailCutoff * 0.4f, g.Seed + 1000);
        return b.Finish(g.Level);
    }

    /// <summary>A gout of flame: a swelling, low whoosh.</summary>
    static float[] Flamethrower()
    {
        var b = new SynthBuffer(0.55f);
        b.Noise(0f, 0.3f, 1f, new Envelope(0.06f, 0.2f, 0.7f, 0.18f), FilterKind.LowPass, 500f, 1400f, 209, 1.3f);
        // A thin hiss that sinks from 2500 to 1800 while the main layer opens from 500 to 1400.
        b.Noise(0f, 0.25f, 0.25f, new Envelope(0.04f, 0.2f, 0.5f, 0.15f), FilterKind.BandPass, 2500f, 1800f, 210, 1f);
        return b.Finish(0.55f);
    }
}
