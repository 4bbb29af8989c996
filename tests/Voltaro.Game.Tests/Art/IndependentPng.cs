using System.Buffers.Binary;
using System.IO.Hashing;
using StbImageSharp;
using Voltaro.Engine.Resources;

namespace Voltaro.Game.Tests.Art;

/// <summary>
/// Our PNGs as another program reads them: decoded by stb_image (which skips the chunk checksums, so those
/// are checked here, as stricter readers do).
/// </summary>
internal static class IndependentPng
{
    public static ImageData Decode(byte[] png)
    {
        for (int pos = 8; pos < png.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + len));
            Assert.Equal(Crc32.HashToUInt32(png.AsSpan(pos + 4, 4 + len)), stored);
            pos += 12 + len;
        }
        var image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(ColorComponents.RedGreenBlueAlpha, image.SourceComp);
        return new ImageData("decoded", image.Width, image.Height, image.Data);
    }
}
