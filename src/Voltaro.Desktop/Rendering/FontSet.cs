using Raylib_cs;
using Voltaro.Engine.Diagnostics;

namespace Voltaro.Desktop.Rendering;

/// <summary>
/// The bundled TTF rasterised at a few sizes, holding only the glyphs the game shows: ASCII, Latin (Turkish
/// included), the Japanese kana and punctuation, and whatever else a label has asked for. New characters are
/// gathered and the atlases rebuilt at most once every few frames. Without the TTF, raylib's own font.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    /// <summary>Atlas sizes in pixels; a label uses the smallest one at least as big as it is drawn.</summary>
    public static readonly int[] Sizes = [24, 48, 96];
    // Frames between two rebuilds when new characters keep arriving.
    private const int RebuildEveryFrames = 8;
    private const int GlyphPadding = 4;

    private readonly Log _log;
    private readonly byte[]? _ttf;
    private readonly string _fileType = ".ttf";
    private readonly HashSet<int> _codepoints = new();
    private readonly HashSet<int> _pending = new();
    // The largest size holds printable ASCII and the characters of labels drawn that large: with every glyph
    // (kana, Latin) its atlas was 16 MB, made mid-match through two more buffers of that size.
    private readonly HashSet<int> _large = new();
    private readonly Font[] _fonts = new Font[Sizes.Length];
    // Sizes rasterised so far; the biggest is only made once a label is drawn that large.
    private readonly bool[] _built = new bool[Sizes.Length];
    private int[] _sorted = [];
    private readonly Dictionary<int, int>[] _glyphIndex = new Dictionary<int, int>[Sizes.Length];
    private int _framesSinceBuild;
    private bool _loaded;

    public FontSet(Log log, string? fontDir = null)
    {
        _log = log;
        for (int i = 0; i < Sizes.Length; i++) _glyphIndex[i] = new Dictionary<int, int>();
        fontDir ??= Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        string? file = FindFontFile(fontDir);
        if (file != null)
        {
            _ttf = File.ReadAllBytes(file);
            _fileType = Path.GetExtension(file).ToLowerInvariant();
            FontName = Path.GetFileName(file);
        }
        else
        {
            log.Write($"Font: no TTF in {fontDir}; using raylib's built-in font");
        }
        AddBaseSet(_codepoints);
        for (int c = 0x20; c <= 0x7E; c++) _large.Add(c);
    }

    public string? FontName { get; }
    public bool HasTtf => _ttf != null;
    /// <summary>Bumped on every rebuild, so cached glyph lookups know to refresh.</summary>
    public int Generation { get; private set; }
    public int GlyphCount => _codepoints.Count;

    internal static string? FindFontFile(string dir)
    {
        if (!Directory.Exists(dir)) return null;
        var files = Directory.GetFiles(dir, "*.*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal)
            .ToArray();
        return files.Length > 0 ? files[0] : null;
    }

    /// <summary>ASCII, Latin-1 and Latin Extended-A (Turkish ğ ı İ ş), the CJK punctuation, kana and full-width forms.</summary>
    internal static void AddBaseSet(HashSet<int> into)
    {
        for (int c = 0x20; c <= 0x7E; c++) into.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) into.Add(c);
        for (int c = 0x2010; c <= 0x2026; c++) into.Add(c);
        for (int c = 0x3000; c <= 0x30FF; c++) into.Add(c);
        for (int c = 0xFF01; c <= 0xFF5E; c++) into.Add(c);
        into.Add(0x20AC); // euro
        into.Add(0x2122); // trade mark
    }

    /// <summary>Asks for a character; it is drawn from the next rebuild on.</summary>
    public void Request(int codepoint)
    {
        if (codepoint < 0x20 || _codepoints.Contains(codepoint)) return;
        _pending.Add(codepoint);
    }

    public void RequestAll(string text)
    {
        foreach (var r in text.EnumerateRunes()) Request(r.Value);
    }

    public bool Has(int codepoint) => _codepoints.Contains(codepoint);

    /// <summary>Builds the atlases the first time, then again when new characters were asked for.</summary>
    public void EndFrame(bool force = false)
    {
        _framesSinceBuild++;
        if (_loaded && _pending.Count == 0) return;
        if (_loaded && !force && _framesSinceBuild < RebuildEveryFrames) return;
        foreach (int c in _pending) _codepoints.Add(c);
        _pending.Clear();
        Build();
    }

    private void Build()
    {
        _sorted = _codepoints.Order().ToArray();
        // The two smaller sizes always; the largest again only if it was in use.
        for (int i = 0; i < Sizes.Length; i++)
            if (i < Sizes.Length - 1 || _built[i]) BuildSize(i);
        _loaded = true;
        _framesSinceBuild = 0;
        Generation++;
        if (_ttf != null) _log.Write($"Font: {FontName} loaded with {_sorted.Length} characters");
    }

    private void BuildSize(int i)
    {
        if (_built[i] && _ttf != null) Raylib.UnloadFont(_fonts[i]);
        Font f;
        if (_ttf != null)
        {
            int[] cps = i == Sizes.Length - 1 ? _large.Order().ToArray() : _sorted;
            fixed (byte* data = _ttf)
            fixed (int* cp = cps)
            fixed (byte* type = System.Text.Encoding.ASCII.GetBytes(_fileType + "\0"))
                f = Raylib.LoadFontFromMemory((sbyte*)type, data, _ttf.Length, Sizes[i], cp, cps.Length);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            // Each glyph's own bitmap is kept beside the atlas, and text is drawn from the atlas alone.
            for (int g = 0; g < f.GlyphCount; g++)
            {
                Raylib.UnloadImage(f.Glyphs[g].Image);
                f.Glyphs[g].Image = default;
            }
        }
        else
        {
            f = Raylib.GetFontDefault();
        }
        _fonts[i] = f;
        _built[i] = true;
        var map = _glyphIndex[i];
        map.Clear();
        for (int g = 0; g < f.GlyphCount; g++) map[f.Glyphs[g].Value] = g;
    }

    /// <summary>Makes sure an atlas exists, with <paramref name="codepoints"/> in it, before it is drawn from.</summary>
    public void Ensure(int sizeIndex, ReadOnlySpan<int> codepoints)
    {
        if (!_loaded) EndFrame(force: true);
        bool added = false;
        if (sizeIndex == Sizes.Length - 1)
            foreach (int cp in codepoints)
                if (cp >= 0x20 && _large.Add(cp)) added = true;
        if (_built[sizeIndex] && !added) return;
        BuildSize(sizeIndex);
        Generation++;
    }

    /// <summary>The atlas to draw text of this many window pixels with.</summary>
    public static int PickSize(float pixels)
    {
        for (int i = 0; i < Sizes.Length; i++) if (Sizes[i] >= pixels) return i;
        return Sizes.Length - 1;
    }

    public ref readonly Font FontAt(int sizeIndex) => ref _fonts[sizeIndex];

    public bool IsBuilt(int sizeIndex) => _built[sizeIndex];

    /// <summary>Glyph slot of a character in an atlas, or of '?' when the atlas lacks it.</summary>
    public int GlyphIndex(int sizeIndex, int codepoint)
    {
        var map = _glyphIndex[sizeIndex];
        if (map.TryGetValue(codepoint, out int g)) return g;
        return map.TryGetValue('?', out g) ? g : 0;
    }

    private void Unload()
    {
        for (int i = 0; i < _fonts.Length; i++)
        {
            if (_built[i] && _ttf != null) Raylib.UnloadFont(_fonts[i]);
            _built[i] = false;
        }
        _loaded = false;
    }

    public void Dispose() => Unload();
}
