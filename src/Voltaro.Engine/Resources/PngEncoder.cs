using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Voltaro.Engine.Resources;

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
        var crc32 = new Crc32();
        crc32.Append(head[4..]);
        crc32.Append(data);
        uint crc = crc32.GetCurrentHashAsUInt32();
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }
}
