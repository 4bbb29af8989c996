namespace Voltaro.Engine.Resources;

/// <summary>An RGBA8 image held in memory: a texture or a sprite, top row first.</summary>
public sealed class ImageData
{
    private readonly object _gate = new();
    private readonly Func<byte[]>? _load;
    private readonly Lazy<ImageData>? _made;
    private readonly int _width, _height, _slice;
    private byte[]? _rgba;

    public ImageData(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        Name = name;
        _width = width;
        _height = height;
        _rgba = rgba;
    }

    /// <summary>
    /// An image whose pixels are read on first use, and can be let go once a GPU holds them: layout needs only
    /// the size, so a run that draws nothing never reads them.
    /// </summary>
    public ImageData(string name, int width, int height, Func<byte[]> load)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Name = name;
        _width = width;
        _height = height;
        _load = load;
    }

    /// <summary>An image made now that can let go of its pixels after an upload and make them again if asked.</summary>
    public ImageData(string name, int width, int height, byte[] rgba, Func<byte[]> reload)
        : this(name, width, height, rgba) => _load = reload;

    /// <summary>
    /// An image not even drawn until something asks for its size or pixels: for a run without a screen, where
    /// only the names matter.
    /// </summary>
    public ImageData(string name, Func<ImageData> make)
    {
        Name = name;
        _made = new Lazy<ImageData>(make, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }
    public int Width => _made != null ? _made.Value.Width : _width;
    public int Height => _made != null ? _made.Value.Height : _height;
    public byte[] Rgba => _made != null ? _made.Value.Rgba : _rgba ?? Load();

    /// <summary>Whether the pixels are in memory now.</summary>
    public bool IsLoaded => _made != null ? _made.IsValueCreated && _made.Value.IsLoaded : _rgba != null;

    /// <summary>Sprites drawn as nine-slice keep this many pixels at each edge unscaled (0 = stretch whole).</summary>
    public int SliceBorder
    {
        get => _made != null ? _made.Value.SliceBorder : _slice;
        init => _slice = value;
    }

    /// <summary>Drops the pixels of an image that can read them again (after an upload); others keep theirs.</summary>
    public void Unload()
    {
        if (_made != null)
        {
            if (_made.IsValueCreated) _made.Value.Unload();
            return;
        }
        if (_load == null) return;
        lock (_gate) _rgba = null;
    }

    private byte[] Load()
    {
        lock (_gate)
        {
            if (_rgba != null) return _rgba;
            var px = _load!();
            if (px.Length != Width * Height * 4) throw new InvalidDataException($"image '{Name}' loaded {px.Length} bytes, not {Width * Height * 4}");
            return _rgba = px;
        }
    }
}
