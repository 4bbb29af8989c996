using System.Buffers.Binary;
using System.IO.Compression;
using Voltaro.Engine.Resources;

namespace Voltaro.Engine.Platform;

/// <summary>How rows are filtered before compression: none (shared screenshots) or Sub (the exported art, smaller).</summary>
public enum PngFilter : byte
{
    None = 0,
    Sub = 1,
}

/// <summary>Our PNG encoder: 8-bit RGBA, one filter for every row, one zlib IDAT chunk.</summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static byte[] Encode(ImageData img, PngFilter filter = PngFilter.None)
    {
        using var ms = new MemoryStream();
        ms.Write(Signature);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, img.Width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), img.Height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // colour type RGBA
        Chunk(ms, "IHDR", ihdr);
        Chunk(ms, "IDAT", Deflate(img, filter));
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static byte[] Deflate(ImageData img, PngFilter filter)
    {
        int stride = img.Width * 4;
        var raw = new byte[(stride + 1) * img.Height];
        var src = img.Rgba;
        for (int y = 0; y < img.Height; y++)
        {
            int o = y * (stride + 1), s = y * stride;
            raw[o] = (byte)filter;
            if (filter == PngFilter.None) Array.Copy(src, s, raw, o + 1, stride);
            else
            {
                // Sub: each byte minus the same channel of the pixel to its left
                for (int i = 0; i < stride; i++)
                    raw[o + 1 + i] = (byte)(src[s + i] - (i >= 4 ? src[s + i - 4] : 0));
            }
        }
        using var outMs = new MemoryStream();
        using (var z = new ZLibStream(outMs, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        return outMs.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        uint crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, head[4..]), data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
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
