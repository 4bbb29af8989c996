using System.Numerics;
using Voltaro.Engine.Scenes;

namespace Voltaro.Engine.Ui;

/// <summary>
/// Marks a root of UI objects. Children are laid out in design-canvas pixels (1280×720, origin top-left,
/// y down): each object's local position is its centre relative to its parent's centre, scaled by the parent.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases draw in ascending order; a higher one is on top.</summary>
    public int SortOrder { get; set; }
}

/// <summary>A rectangle on the canvas; the base of everything drawn there.</summary>
public abstract class Widget : Component
{
    public Vector2 Size { get; set; } = new(100, 40);
    public Color Color { get; set; } = Color.White;
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public sealed class Label : Widget
{
    public Label() => Color = Color.FromBytes(75, 75, 75);

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 28f;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Bold { get; set; }
    /// <summary>A dark outline around the glyphs, for text over pictures.</summary>
    public Color? Outline { get; set; }
    /// <summary>Shrinks the font until the text fits the width.</summary>
    public bool ShrinkToFit { get; set; } = true;
}

public sealed class Sprite : Widget
{
    public string? SpriteName { get; set; }
    /// <summary>Keeps the artwork's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>0..1 of the width drawn, from the left.</summary>
    public float FillAmount { get; set; } = 1f;
    /// <summary>Catches pointer presses, so widgets beneath it are shadowed.</summary>
    public bool BlocksPointer { get; set; }
}

/// <summary>Multiplies the alpha of everything under its object.</summary>
public sealed class AlphaGroup : Component
{
    public float Alpha { get; set; } = 1f;
}

public sealed class Slider : Widget
{
    private float _value;
    public float Value
    {
        get => _value;
        set => _value = float.IsNaN(value) ? MinValue : Math.Clamp(value, MinValue, MaxValue);
    }
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public string? BackgroundSprite { get; set; }
    public string? FillSprite { get; set; }
    public Color FillColor { get; set; } = Color.White;
    public float Normalized => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;
}

/// <summary>Makes its object clickable; size zero means the size of the object's widget.</summary>
public sealed class HitArea : Component
{
    public Vector2 Size { get; set; }
    /// <summary>The area's centre from the object's, in its own pixels (a card whose picture sits above its middle).</summary>
    public Vector2 Offset { get; set; }
    public bool Interactable { get; set; } = true;
}

/// <summary>Pointer press and release on a widget's object (the release goes to the object pressed).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown();
}

public interface IPointerUpHandler
{
    void OnPointerUp();
}
