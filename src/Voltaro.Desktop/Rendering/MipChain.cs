using System.Runtime.InteropServices;

namespace Voltaro.Desktop.Rendering;

/// <summary>
/// A texture's mipmaps made on the CPU, each level the 2×2 average of the one above (straight alpha, as the
/// GPU's own does), in raylib's layout: every level after the other, down to 1×1. Under a software
/// rasteriser the GPU's mipmap pass is a blit whose shaders are compiled at the first texture of a run,
/// about 150 ms of the first frame.
/// </summary>
internal static unsafe class MipChain
{
    /// <summary>The levels of a full chain for this size.</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        for (int m = Math.Max(width, height); m > 1; m >>= 1) levels++;
        return levels;
    }

    /// <summary>Bytes of the whole chain.</summary>
    public static long Size(int width, int height)
    {
        long total = 0;
        for (int level = 0, w = width, h = height; level < Levels(width, height); level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * 4;
        return total;
    }

    /// <summary>Native memory holding level 0 (a copy of <paramref name="rgba"/>) and every level below; free it with <see cref="NativeMemory.Free"/>.</summary>
    public static byte* Build(ReadOnlySpan<byte> rgba, int width, int height)
    {
        long size = Size(width, height);
        var chain = (byte*)NativeMemory.Alloc((nuint)size);
        rgba.CopyTo(new Span<byte>(chain, width * height * 4));
        byte* src = chain;
        int w = width, h = height;
        while (w > 1 || h > 1)
        {
            int dw = Math.Max(1, w / 2), dh = Math.Max(1, h / 2);
            byte* dst = src + (long)w * h * 4;
            Halve(src, w, h, dst, dw, dh);
            src = dst;
            w = dw;
            h = dh;
        }
        return chain;
    }

    /// <summary>The chain as a managed array, for checking it.</summary>
    internal static byte[] BuildArray(ReadOnlySpan<byte> rgba, int width, int height)
    {
        byte* chain = Build(rgba, width, height);
        try
        {
            return new ReadOnlySpan<byte>(chain, checked((int)Size(width, height))).ToArray();
        }
        finally
        {
            NativeMemory.Free(chain);
        }
    }

    // Each texel of the smaller level averages the 2×2 above it (2×1 or 1×2 where a side is already 1).
    private static void Halve(byte* src, int w, int h, byte* dst, int dw, int dh)
    {
        int xs = w > 1 ? 1 : 0, ys = h > 1 ? 1 : 0;
        for (int y = 0; y < dh; y++)
        {
            byte* row0 = src + (long)(y * 2) * w * 4;
            byte* row1 = src + (long)(y * 2 + ys) * w * 4;
            byte* o = dst + (long)y * dw * 4;
            for (int x = 0; x < dw; x++)
            {
                int a = x * 2 * 4, b = (x * 2 + xs) * 4;
                for (int c = 0; c < 4; c++)
                    o[x * 4 + c] = (byte)((row0[a + c] + row0[b + c] + row1[a + c] + row1[b + c] + 2) >> 2);
            }
        }
    }
}
