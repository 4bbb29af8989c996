using System.Numerics;
using Voltaro.Engine.Ui;

namespace Voltaro.Desktop;

/// <summary>
/// The design canvas scaled uniformly into a window and centred; the bars left over are the backdrop's.
/// </summary>
internal readonly record struct CanvasScaler(float Scale, Vector2 Offset, int WindowWidth, int WindowHeight)
{
    public static CanvasScaler For(int windowWidth, int windowHeight)
    {
        int w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        float scale = MathF.Min(w / UiSystem.CanvasWidth, h / UiSystem.CanvasHeight);
        var offset = new Vector2((w - UiSystem.CanvasWidth * scale) / 2f, (h - UiSystem.CanvasHeight * scale) / 2f);
        return new CanvasScaler(scale, offset, w, h);
    }

    public Vector2 ToCanvas(Vector2 windowPixel) => (windowPixel - Offset) / Scale;

    public Vector2 ToWindow(Vector2 canvasPoint) => canvasPoint * Scale + Offset;

    public CanvasRect ToWindow(CanvasRect r) =>
        new(r.X * Scale + Offset.X, r.Y * Scale + Offset.Y, r.Width * Scale, r.Height * Scale);

    /// <summary>True when the window pixel falls on the canvas rather than on a bar.</summary>
    public bool OnCanvas(Vector2 windowPixel)
    {
        var c = ToCanvas(windowPixel);
        return c.X >= 0 && c.Y >= 0 && c.X <= UiSystem.CanvasWidth && c.Y <= UiSystem.CanvasHeight;
    }
}
