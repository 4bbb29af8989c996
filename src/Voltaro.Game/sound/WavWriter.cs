using System.Buffers.Binary;
using Voltaro.Engine.Audio;

namespace Voltaro.Game.Sound;

/// <summary>Writes clips as 16-bit PCM mono WAV files.</summary>
public static class WavWriter
{
    private const int HeaderBytes = 44;
    private const short BitsPerSample = 16;

    public static void Write(string path, AudioClip clip)
    {
        // A fresh file renamed into place: a link planted under the name is replaced, never written through.
        Voltaro.Engine.Storage.SafeFile.WriteAllBytes(path, Encode(clip));
    }

    public static byte[] Encode(AudioClip clip)
    {
        int dataBytes = clip.Samples.Length * 2;
        var bytes = new byte[HeaderBytes + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);       // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);       // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], BitsPerSample);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            // Clamp rather than wrap: an overshoot must not turn into a full-scale spike.
            float v = Math.Clamp(clip.Samples[i], -1f, 1f);
            short q = (short)MathF.Round(v * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderBytes + 2 * i)..], q);
        }
        return bytes;
    }
}
