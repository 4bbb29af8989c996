namespace Voltaro.Engine.Resources;

/// <summary>An RGBA8 image held in memory: a texture or a sprite, top row first.</summary>
public sealed class ImageData
{
    public ImageData(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>Sprites drawn as nine-slice keep this many pixels at each edge unscaled (0 = stretch whole).</summary>
    public int SliceBorder { get; init; }
}
