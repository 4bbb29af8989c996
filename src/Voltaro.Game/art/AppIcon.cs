using System.Buffers.Binary;
using System.Globalization;
using Voltaro.Engine.Resources;
using Voltaro.Engine.Storage;

namespace Voltaro.Game.Art;

/// <summary>
/// The program's icon, for the desktop entry, the Windows .exe and the macOS bundle: the logo's V over its
/// lightning streak and a ball, on the splash screen's blue. Not part of the in-game catalogue (nothing on screen
/// draws it); <c>--export-assets</c> writes it in every size with the .ico and .icns files made of them.
/// </summary>
public static class AppIcon
{
    public const string FilePrefix = "app_icon_";
    public const string IcoFile = "app_icon.ico", IcnsFile = "app_icon.icns";

    /// <summary>The sizes drawn: Windows takes 16 to 256, the desktop entry 256 and 512, macOS 128 to 1024.</summary>
    public static readonly IReadOnlyList<int> Sizes = [16, 24, 32, 48, 64, 128, 256, 512, 1024];

    // Below this size shadows and stripes only blur what little there is.
    private const int DetailSize = 64;
    // The body's inset and corner radius, as parts of the size (the rounded square of current desktop icons).
    private const float Inset = 0.06f, Corner = 0.2f;
    // The V, in parts of the size: its height, stroke, outline, and where it stands; slanted as the logo is.
    private const float VHeight = 0.5f, VStroke = 0.14f, VOutline = 0.034f, VTop = 0.2f, VSlant = 0.2f;

    /// <summary>Draws the icon, <paramref name="size"/> pixels square, the same on every call.</summary>
    public static ImageData Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        float s = size;
        bool detail = size >= DetailSize;
        var c = new PixelCanvas(size, size);
        var body = Shape.Rect(s * Inset, s * Inset, s * (1 - 2 * Inset), s * (1 - 2 * Inset), s * Corner);
        if (detail) c.Shadow(body, 0, s * 0.012f, s * 0.02f, Rgba.Black.WithAlpha(0.35f));

        var radial = Paints.Radial(s / 2, s * 0.42f, s * 0.75f, Rgba.Rgb(84, 156, 232), Rgba.Rgb(16, 40, 96));
        if (detail)
        {
            // The splash's diagonal light stripes, leaning right towards the top.
            float period = s * 0.18f, width = s * 0.08f;
            c.Fill(body, (x, y) =>
            {
                float u = x - 0.55f * (s - y);
                float f = u - MathF.Floor(u / period) * period;
                float cov = Math.Clamp(MathF.Min(f, width - f) * 0.86f + 0.5f, 0, 1);
                return Rgba.Lerp(radial(x, y), Rgba.White, 0.05f * cov);
            });
            c.Fill(Shape.Ring(s / 2, s * 0.5f, s * 0.3f, s * 0.014f).And(body), Rgba.White.WithAlpha(0.12f));
        }
        else c.Fill(body, radial);

        // The streak behind the letter: the "volt" of the name.
        var bolt = Shape.Poly(0.16f * s, 0.8f * s, 0.56f * s, 0.6f * s, 0.52f * s, 0.68f * s, 0.86f * s, 0.46f * s,
            0.46f * s, 0.78f * s, 0.5f * s, 0.7f * s).And(body);
        c.Fill(bolt.Grown(s * 0.012f), Backdrops.LogoOutline);
        c.Fill(bolt, Paints.Linear(0.16f * s, 0, UiKit.Blue.Shade(0.3f), 0.86f * s, 0, Rgba.Rgb(90, 200, 255)));

        // The V as the logo draws its letters: outline, extruded edge, gradient face and a light top.
        float h = s * VHeight, stroke = s * VStroke, outline = s * VOutline, top = s * VTop, baseline = top + h;
        float x0 = s / 2 - 0.46f * h - h * VSlant / 2;
        var v = Shape.Polyline(stroke, x0, top, x0 + 0.46f * h, top + h, x0 + 0.92f * h, top).Skewed(baseline, VSlant);
        if (detail) c.Shadow(v.Grown(outline), s * 0.01f, s * 0.018f, s * 0.014f, Rgba.Black.WithAlpha(0.32f));
        c.Fill(v.Grown(outline).Or(v.Moved(0, stroke * 0.3f).Grown(outline)), Backdrops.LogoOutline);
        c.Fill(v.Moved(0, stroke * 0.25f), Backdrops.LogoExtrude);
        c.Fill(v, Paints.Vertical(top - stroke / 2, Backdrops.LogoTop, baseline + stroke / 2, Backdrops.LogoBottom));
        if (detail) c.Fill(v.And(Shape.Rect(0, top - stroke, s, h * 0.36f + stroke * 0.5f)), Rgba.White.WithAlpha(0.28f));

        Backdrops.MiniBall(c, s * 0.74f, s * 0.74f, s * 0.12f);
        return c.ToImage(FilePrefix + size.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A Windows icon file holding the sizes up to 256 as PNG entries.</summary>
    public static byte[] Ico(IReadOnlyList<(int size, byte[] png)> images)
    {
        var entries = images.Where(i => i.size <= 256).OrderBy(i => i.size).ToList();
        int offset = 6 + 16 * entries.Count;
        var file = new byte[offset + entries.Sum(e => e.png.Length)];
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(2), 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), (ushort)entries.Count);
        for (int i = 0; i < entries.Count; i++)
        {
            var (size, png) = entries[i];
            var e = file.AsSpan(6 + 16 * i);
            e[0] = e[1] = (byte)(size == 256 ? 0 : size); // 0 means 256
            BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(e[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(e[12..], (uint)offset);
            png.CopyTo(file, offset);
            offset += png.Length;
        }
        return file;
    }

    /// <summary>A macOS icon file holding 128, 256, 512 and 1024 (512 at twice the density) as PNG entries.</summary>
    public static byte[] Icns(IReadOnlyList<(int size, byte[] png)> images)
    {
        (string type, int size)[] kinds = [("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];
        var parts = kinds.Select(k => (k.type, png: images.First(i => i.size == k.size).png)).ToList();
        var file = new byte[8 + parts.Sum(p => 8 + p.png.Length)];
        "icns"u8.CopyTo(file);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(4), (uint)file.Length);
        int at = 8;
        foreach (var (type, png) in parts)
        {
            for (int i = 0; i < 4; i++) file[at + i] = (byte)type[i];
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(at + 4), (uint)(8 + png.Length));
            png.CopyTo(file, at + 8);
            at += 8 + png.Length;
        }
        return file;
    }

    /// <summary>Writes app_icon_N.png for every size, app_icon.ico and app_icon.icns into DIR; returns the paths.</summary>
    public static IReadOnlyList<string> ExportAll(string dir)
    {
        Directory.CreateDirectory(dir);
        var pngs = new (int size, byte[] png)[Sizes.Count];
        Parallel.For(0, Sizes.Count, i => pngs[i] = (Sizes[i], PngEncoder.Encode(Draw(Sizes[i]), PngFilter.Sub)));
        var paths = new List<string>();
        void Write(string name, byte[] bytes)
        {
            string path = Path.Combine(dir, name);
            SafeFile.WriteAllBytes(path, bytes);
            paths.Add(path);
        }
        foreach (var (size, png) in pngs) Write(FilePrefix + size.ToString(CultureInfo.InvariantCulture) + ".png", png);
        Write(IcoFile, Ico(pngs));
        Write(IcnsFile, Icns(pngs));
        return paths;
    }
}
