using System.Buffers.Binary;
using System.IO.Compression;
using Voltaro.Engine.Resources;

namespace Voltaro.Game.Art;

/// <summary>Our own PNG encoder: 8-bit RGBA, Sub-filtered rows, one zlib IDAT chunk.</summary>
public static class PngWriter
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>A fresh file renamed into place: a link planted under the name is replaced, never written through.</summary>
    public static void Write(string path, ImageData img) => Voltaro.Engine.Storage.SafeFile.WriteAllBytes(path, Encode(img));

    public static byte[] Encode(ImageData img)
    {
        using var ms = new MemoryStream();
        ms.Write(Signature);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, img.Width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), img.Height);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // colour type RGBA
        WriteChunk(ms, "IHDR", ihdr);
        WriteChunk(ms, "IDAT", Deflate(img));
        WriteChunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static byte[] Deflate(ImageData img)
    {
        int stride = img.Width * 4;
        var raw = new byte[(stride + 1) * img.Height];
        var src = img.Rgba;
        for (int y = 0; y < img.Height; y++)
        {
            int o = y * (stride + 1), s = y * stride;
            raw[o] = 1; // Sub: each byte minus the same channel of the pixel to its left
            for (int i = 0; i < stride; i++)
                raw[o + 1 + i] = (byte)(src[s + i] - (i >= 4 ? src[s + i - 4] : 0));
        }
        using var outMs = new MemoryStream();
        using (var z = new ZLibStream(outMs, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        return outMs.ToArray();
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        Span<byte> c = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(c, crc);
        s.Write(c);
    }
}

/// <summary>CRC-32 (IEEE 802.3, as PNG uses it), table-driven.</summary>
public static class Crc32
{
    private static readonly uint[] Table = MakeTable();

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>Continues a running CRC (start with 0xFFFFFFFF, finish by xor with 0xFFFFFFFF).</summary>
    public static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    public static uint Compute(ReadOnlySpan<byte> data) => Update(0xFFFFFFFFu, data) ^ 0xFFFFFFFFu;
}
