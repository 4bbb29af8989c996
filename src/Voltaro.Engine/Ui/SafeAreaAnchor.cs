using System.Numerics;
using Voltaro.Engine.Scenes;

namespace Voltaro.Engine.Ui;

/// <summary>
/// Pins a widget to a point of the window's safe area rather than of the letterboxed canvas, so corner
/// controls sit in the window's corners at any aspect. Its parent must sit at the canvas origin, unscaled.
/// </summary>
public sealed class SafeAreaAnchor : Behaviour, ILateFrameStep
{
    /// <summary>The point of the safe area, 0..1 across and down: (1, 1) is the bottom-right corner.</summary>
    public Vector2 Anchor { get; set; }

    /// <summary>Canvas pixels from that point to the widget's centre.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Keeps the whole widget (at its current scale) inside the safe area.</summary>
    public bool KeepInside { get; set; } = true;

    /// <summary>The box kept inside, if larger than the widget (a meter hanging under a button).</summary>
    public Vector2? Bounds { get; set; }

    /// <summary>The widget's resting scale, for keeping it inside (a pressed button shrinks a little and must not move).</summary>
    public float Scale { get; set; } = 1f;

    protected internal override void OnActivated() => Apply();

    public void OnLateFrame() => Apply();

    public void Apply()
    {
        var area = Runtime.Ui.SafeArea;
        var p = new Vector2(area.X + area.Width * Anchor.X, area.Y + area.Height * Anchor.Y) + Offset;
        if (KeepInside) p = Inside(p, HalfSize(), area);
        var lp = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y, lp.Z);
    }

    /// <summary>The centre moved the least so that a box of this half size lies inside the area.</summary>
    public static Vector2 Inside(Vector2 centre, Vector2 half, CanvasRect area)
    {
        float hx = MathF.Min(half.X, area.Width / 2f), hy = MathF.Min(half.Y, area.Height / 2f);
        return new Vector2(
            Math.Clamp(centre.X, area.X + hx, area.X + area.Width - hx),
            Math.Clamp(centre.Y, area.Y + hy, area.Y + area.Height - hy));
    }

    private Vector2 HalfSize()
    {
        var size = Bounds ?? GameObject.GetComponent<Widget>()?.Size ?? GameObject.GetComponent<HitArea>()?.Size ?? Vector2.Zero;
        return size * MathF.Abs(Scale) / 2f;
    }
}

/// <summary>
/// Stretches a full-canvas sprite (a dimming shade) over the whole window, bars included, so nothing pinned
/// to the window's corners peeks out undimmed. The sprite's object must sit at the canvas centre.
/// </summary>
public sealed class CoverWindow : Behaviour, ILateFrameStep
{
    /// <summary>Grows a picture evenly until it covers the window, cropping the long side, instead of stretching it.</summary>
    public bool KeepAspect { get; set; }

    protected internal override void OnActivated() => OnLateFrame();

    public void OnLateFrame()
    {
        var sprite = GameObject.GetComponent<Sprite>();
        if (sprite == null) return;
        var ui = Runtime.Ui;
        float scale = MathF.Min(ui.WindowWidth / UiSystem.CanvasWidth, ui.WindowHeight / UiSystem.CanvasHeight);
        var window = new Vector2(MathF.Max(UiSystem.CanvasWidth, ui.WindowWidth / scale), MathF.Max(UiSystem.CanvasHeight, ui.WindowHeight / scale));
        if (KeepAspect)
        {
            float grow = MathF.Max(window.X / UiSystem.CanvasWidth, window.Y / UiSystem.CanvasHeight);
            window = new Vector2(UiSystem.CanvasWidth, UiSystem.CanvasHeight) * grow;
        }
        sprite.Size = window;
    }
}
