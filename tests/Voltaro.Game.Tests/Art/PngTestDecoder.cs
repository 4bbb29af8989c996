/*
 * Rebuilds the pixels of an 8-bit RGBA PNG with its own chunk parsing and filter arithmetic,
 * leaving only the inflating and the CRC to libraries. Decode walks the chunks once, gathers the
 * IDAT data, inflates it, then undoes the filters row by row, since each byte is predicted from
 * bytes already rebuilt. A broken rule fails the calling test through an assertion; an unknown
 * filter throws.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Voltaro.Engine.Resources;
using Voltaro.Game.Art;

namespace Voltaro.Game.Tests.Art;

/// <summary>A strict little PNG reader for 8-bit RGBA files: checks signature, chunk CRCs and IHDR, undoes the filters.</summary>
internal static class PngTestDecoder
{
    public static ImageData Decode(byte[] png)
    {
        Assert.True(png.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), "bad signature");
        int pos = 8, width = 0, height = 0;
        var idat = new MemoryStream();
        bool sawEnd = false;
        string? first = null;
        while (pos < png.Length)
        {
            // A chunk is length, type, data and CRC, so it takes 12 bytes more than its data: IHDR
            // at 8 with 13 data bytes puts the next chunk at 33.
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var data = png.AsSpan(pos + 8, len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + len));
            Assert.Equal(System.IO.Hashing.Crc32.HashToUInt32(png.AsSpan(pos + 4, 4 + len)), crc);
            first ??= type;
            switch (type)
            {
                case "IHDR":
                    Assert.Equal(13, len);
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    Assert.Equal(8, data[8]);
                    Assert.Equal(6, data[9]);
                    // The OR is zero only if all three bytes are, which also rules out
                    // interlacing, whose row order the loop below cannot read.
                    Assert.Equal(0, data[10] | data[11] | data[12]);
                    break;
                case "IDAT":
                    // IDAT chunks are slices of one zlib stream, so they are joined before
                    // inflating.
                    idat.Write(data);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }
            pos += 12 + len;
        }
        Assert.Equal("IHDR", first);
        Assert.True(sawEnd, "no IEND");
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = width * 4;
        // Each row carries one filter byte ahead of its pixels: 2 by 3 pixels inflate to (8 + 1) *
        // 3 = 27 bytes.
        Assert.Equal((stride + 1) * height, bytes.Length);
        var rgba = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = bytes[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                int x = bytes[y * (stride + 1) + 1 + i];
                // Neighbours outside the image count as 0; the left one is 4 bytes back, the same
                // channel of the previous pixel.
                int a = i >= 4 ? rgba[y * stride + i - 4] : 0;
                int b = y > 0 ? rgba[(y - 1) * stride + i] : 0;
                int c = i >= 4 && y > 0 ? rgba[(y - 1) * stride + i - 4] : 0;
                // The cast keeps the low 8 bits, as the filters need: 200 + 100 gives 44.
                rgba[y * stride + i] = (byte)(filter switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + (a + b) / 2,
                    4 => x + Paeth(a, b, c),
                    _ => throw new InvalidDataException("bad filter " + filter),
                });
            }
        }
        return new ImageData("decoded", width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b: for 10, 20, 15 the
    /// estimate is 15, so c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
