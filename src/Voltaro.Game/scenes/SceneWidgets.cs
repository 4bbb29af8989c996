/*
 * Creates named scene objects carrying one sprite or one label. Node makes the object under its
 * parent and places it; Pic and Text build on Node and return the component, so callers go through
 * its GameObject to add behaviours or children.
 */
using System.Numerics;
using Voltaro.Engine;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;

namespace Voltaro.Game.Scenes;

// Small builders shared by the menu and the arena HUD; positions are relative to the parent's centre.
internal static class SceneWidgets
{
    public static readonly Color TextGrey = Color.FromBytes(75, 75, 75);

    public static GameObject Node(Runtime rt, string name, GameObject parent, float x, float y)
    {
        var go = rt.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(x, y, 0f);
        return go;
    }

    /// <summary>
    /// The colour is nullable because a default argument must be a compile-time constant; null
    /// gives white.
    /// </summary>
    public static Sprite Pic(Runtime rt, string name, GameObject parent, float x, float y, string sprite, float w, float h,
        Color? color = null, bool blocks = false) =>
        Node(rt, name, parent, x, y).Add(new Sprite
        {
            SpriteName = sprite,
            Size = new Vector2(w, h),
            Color = color ?? Color.White,
            BlocksPointer = blocks,
        });

    public static Label Text(Runtime rt, string name, GameObject parent, float x, float y, string text, float w, float h,
        float fontSize, Color? color = null, bool bold = false, TextAlign align = TextAlign.Center, Color? outline = null) =>
        Node(rt, name, parent, x, y).Add(new Label
        {
            Text = text,
            Size = new Vector2(w, h),
            FontSize = fontSize,
            Color = color ?? TextGrey,
            Bold = bold,
            Align = align,
            Outline = outline,
        });

    /// <summary>Pins an object to a point of the window's safe area, where it sits now on the canvas.</summary>
    public static void Pin(GameObject go, float ax, float ay, Vector2? bounds = null)
    {
        // The position is read once, so place the object before pinning it. It is taken as
        // measured from the canvas corner, so a parent away from that origin would skew the
        // offset. With ax 1, an object 100 left of the right edge gets an X offset of -100.
        var lp = go.Transform.LocalPosition;
        go.Add(new SafeAreaAnchor
        {
            Anchor = new Vector2(ax, ay),
            Offset = new Vector2(lp.X - UiSystem.CanvasWidth * ax, lp.Y - UiSystem.CanvasHeight * ay),
            Bounds = bounds,
        });
    }
}
