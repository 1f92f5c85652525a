/*
 * Fills one exactly sized array, a 44-byte header at fixed offsets and then the samples, writing
 * each number low byte first whatever the machine's byte order.
 */
namespace Restfield.Engine.Audio;

/// <summary>Encodes a clip as a RIFF/WAVE file in memory (16-bit PCM, mono), the form hosts load sound from.</summary>
public static class Wav
{
    public static byte[] Encode(AudioClip clip)
    {
        var s = clip.samples;
        int dataBytes = s.Length * 2;
        var b = new byte[44 + dataBytes];
        void U32(int at, uint v) { b[at] = (byte)v; b[at + 1] = (byte)(v >> 8); b[at + 2] = (byte)(v >> 16); b[at + 3] = (byte)(v >> 24); }
        void U16(int at, ushort v) { b[at] = (byte)v; b[at + 1] = (byte)(v >> 8); }
        void Tag(int at, string t) { for (int i = 0; i < 4; i++) b[at + i] = (byte)t[i]; }
        // The RIFF size leaves out its own tag and size field: 44 - 8 = 36, plus the data.
        Tag(0, "RIFF"); U32(4, (uint)(36 + dataBytes)); Tag(8, "WAVE");
        Tag(12, "fmt "); U32(16, 16); U16(20, 1); U16(22, 1);
        U32(24, (uint)clip.frequency); U32(28, (uint)(clip.frequency * 2)); U16(32, 2); U16(34, 16);
        Tag(36, "data"); U32(40, (uint)dataBytes);
        for (int i = 0; i < s.Length; i++)
        {
            // Math.Clamp passes NaN through, so non-finite samples become silence first.
            float v = float.IsFinite(s[i]) ? Math.Clamp(s[i], -1f, 1f) : 0f;
            // Full scale gives ±32767, so the cast cannot overflow.
            short q = (short)MathF.Round(v * 32767f);
            b[44 + 2 * i] = (byte)q; b[45 + 2 * i] = (byte)(q >> 8);
        }
        return b;
    }
}
