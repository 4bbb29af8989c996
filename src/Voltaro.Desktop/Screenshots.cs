using System.Globalization;
using Raylib_cs;
using Voltaro.Engine.Resources;
using Voltaro.Engine.Storage;

namespace Voltaro.Desktop;

/// <summary>Saving what is on screen as PNG files.</summary>
internal static unsafe class Screenshots
{
    /// <summary>Reads the frame drawn so far (call before EndDrawing) and writes it; false when it could not be written.</summary>
    public static bool Capture(string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            if (Read() is not { } img) return false;
            // Our own encoder and a file made new: raylib's export would write through a link planted there.
            SafeFile.WriteAllBytes(path, PngEncoder.Encode(img, PngFilter.Sub));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The frame on screen as an image, for the share sheet; null when it cannot be read.</summary>
    public static unsafe ImageData? Read()
    {
        Image img = Raylib.LoadImageFromScreen();
        try
        {
            if (img.Width <= 0 || img.Height <= 0 || img.Data == null) return null;
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new byte[img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(img.Data, rgba.Length).CopyTo(rgba);
            return new ImageData("screen", img.Width, img.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>A new file name in the folder, by local time, never one that exists.</summary>
    public static string NextPath(string folder, DateTime now)
    {
        string stem = "voltaro-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".png");
        for (int n = 2; SafeFile.Exists(path); n++) path = Path.Combine(folder, stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ".png");
        return path;
    }
}
