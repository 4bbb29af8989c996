using System.Runtime.InteropServices;
using Raylib_cs;
using Voltaro.Engine.Resources;

namespace Voltaro.Desktop.Rendering;

/// <summary>
/// GPU textures made from the resource store's images, uploaded once on first use and kept by name.
/// A name with no image is remembered as missing (the store logs it once) and draws nothing.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    /// <param name="Opaque">every pixel fully opaque: a sprite of it hides what is under it</param>
    /// <param name="Outline">a UI sprite's outline round its texels that are not clear (SpriteOutline), or null</param>
    public readonly record struct Entry(Texture2D Texture, ImageData Image, bool Opaque, float[]? Outline = null);

    private readonly Func<string, ImageData?> _lookup;
    private readonly bool _repeat;
    private readonly Dictionary<string, Entry?> _byName = new(StringComparer.Ordinal);

    /// <param name="repeat">World textures tile; UI sprites clamp so their edges do not bleed.</param>
    public TextureCache(Func<string, ImageData?> lookup, bool repeat)
    {
        _lookup = lookup;
        _repeat = repeat;
    }

    public int Count => _byName.Count;

    public bool TryGet(string? name, out Entry entry)
    {
        entry = default;
        if (string.IsNullOrEmpty(name)) return false;
        if (!_byName.TryGetValue(name, out var found))
        {
            var img = _lookup(name);
            // The outline is read before the upload lets the pixels go.
            var outline = img == null || _repeat ? null : SpriteOutline.Reach(img.Rgba, img.Width, img.Height);
            found = img == null ? null : new Entry(Upload(img, _repeat, out bool opaque), img, opaque, outline);
            _byName[name] = found;
        }
        if (found is not { } e) return false;
        entry = e;
        return true;
    }

    public static Texture2D Upload(ImageData img, bool repeat) => Upload(img, repeat, out _);

    /// <summary>Bytes of every texture uploaded and not yet freed, mipmaps included (for the memory report).</summary>
    public static long LiveBytes;

    private static long Bytes(Texture2D t) => t.Mipmaps > 1 ? MipChain.Size(t.Width, t.Height) : (long)t.Width * t.Height * 4;

    public static void Unload(Texture2D t)
    {
        Interlocked.Add(ref LiveBytes, -Bytes(t));
        Raylib.UnloadTexture(t);
    }

    public static Texture2D Upload(ImageData img, bool repeat, out bool opaque)
    {
        Texture2D tex;
        var rgba = img.Rgba;
        opaque = IsOpaque(rgba);
        bool mips = img.Width > 1 && img.Height > 1;
        // UI sprites take their mipmaps from the CPU (the start's first frame is all sprites); world textures,
        // seen far and at a slant, keep the GPU's own filter, so the arena looks as it always did.
        if (mips && !repeat)
        {
            byte* chain = MipChain.Build(rgba, img.Width, img.Height);
            try
            {
                var image = new Image { Data = chain, Width = img.Width, Height = img.Height, Mipmaps = MipChain.Levels(img.Width, img.Height), Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(image);
            }
            finally
            {
                NativeMemory.Free(chain);
            }
        }
        else
        {
            fixed (byte* px = rgba)
            {
                var image = new Image { Data = px, Width = img.Width, Height = img.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(image);
            }
        }
        // The GPU holds it now; an image that can read its pixels again lets them go.
        img.Unload();
        if (mips && repeat) Raylib.GenTextureMipmaps(ref tex);
        Interlocked.Add(ref LiveBytes, Bytes(tex));
        // UI sprites are drawn near their own size, where bilinear looks the same as trilinear at half the cost.
        Raylib.SetTextureFilter(tex, !mips ? TextureFilter.Point : repeat ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    private static bool IsOpaque(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4) if (rgba[i] != 255) return false;
        return true;
    }

    /// <summary>Frees the texture of an image that left the store.</summary>
    public void Forget(string name)
    {
        if (_byName.Remove(name, out var e) && e is { } x) Unload(x.Texture);
    }

    public void Dispose()
    {
        foreach (var e in _byName.Values)
            if (e is { } x) Unload(x.Texture);
        _byName.Clear();
    }
}
