using System.Numerics;
using Voltaro.Engine.Resources;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;

namespace Voltaro.Platform;

/// <summary>One full-screen platform overlay: a blocking backdrop and its widgets, built once and shown again.</summary>
public abstract class Overlay
{
    private GameObject? _root;

    protected Overlay(PlatformServices platform, string name)
    {
        Platform = platform;
        Name = name;
    }

    protected PlatformServices Platform { get; }
    protected PlatformTexts Texts => Platform.Texts;
    protected OverlayLook Look => Platform.Look;
    public string Name { get; }
    public bool IsShown { get; private set; }

    internal GameObject Root => _root ??= BuildRoot();

    private GameObject BuildRoot()
    {
        var root = Platform.Runtime.CreateObject(Name, Platform.LayerRoot);
        root.SetActive(false);
        // The blocker takes every press that no widget of the overlay takes.
        // It covers the whole window, bars included, at any aspect.
        if (BlocksInput)
            OverlayUi.Panel(root, Name + " Blocker", UiSystem.CanvasWidth / 2f, UiSystem.CanvasHeight / 2f,
            UiSystem.CanvasWidth, UiSystem.CanvasHeight, BlockerColor, PlatformArt.White, blocks: true).Add(new CoverWindow());
        Build(root);
        // Only an overlay that takes the input takes the focus; a toast leaves it where it is.
        if (BlocksInput)
        {
            if (Platform.OverlayBuilt is { } built) built(root);
            else DefaultFocus(root);
        }
        return root;
    }

    private static void DefaultFocus(GameObject root)
    {
        var scope = root.Add(new FocusScope());
        var buttons = new List<OverlayButton>();
        root.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (var b in buttons) scope.Controls.Add(b.GameObject);
    }

    protected virtual Color BlockerColor => new(0f, 0f, 0f, 0.55f);
    protected virtual bool BlocksInput => true;
    public bool TakesInput => BlocksInput;

    protected abstract void Build(GameObject root);

    protected void ShowOverlay()
    {
        var root = Root;
        IsShown = true;
        Platform.OnShown(this);
        root.SetActive(true);
    }

    protected void HideOverlay()
    {
        if (!IsShown) return;
        IsShown = false;
        Root.SetActive(false);
        Platform.OnHidden(this);
    }

    /// <summary>Unscaled seconds of this frame while shown.</summary>
    internal virtual void Tick(float unscaledDelta) { }
}

/// <summary>Widget builders for the overlays; positions are canvas pixels relative to the parent's centre.</summary>
internal static class OverlayUi
{
    public static readonly Color Ink = Color.FromBytes(40, 44, 52);
    public static readonly Color Muted = Color.FromBytes(110, 116, 128);
    public static readonly Color Accent = Color.FromBytes(0, 122, 255);
    public static readonly Color Card = Color.FromBytes(248, 248, 250);
    public static readonly Color Highlight = Color.FromBytes(214, 232, 255);

    public static GameObject Panel(GameObject parent, string name, float x, float y, float w, float h, Color color,
        string sprite = PlatformArt.Round, bool blocks = false)
    {
        var go = parent.Runtime.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(x, y, 0f);
        go.Add(new Sprite { SpriteName = sprite, Size = new Vector2(w, h), Color = color, BlocksPointer = blocks });
        return go;
    }

    public static Label Text(GameObject parent, string name, float x, float y, float w, float h, string text, float size,
        Color color, bool bold = false, TextAlign align = TextAlign.Center)
    {
        var go = parent.Runtime.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(x, y, 0f);
        var label = new Label { Text = text, Size = new Vector2(w, h), FontSize = size, Color = color, Bold = bold, Align = align };
        go.Add(label);
        return label;
    }

    public static GameObject Button(GameObject parent, string name, float x, float y, float w, float h, string caption,
        Color face, Color ink, Action onClick, float fontSize = 26f) =>
        Button(parent, name, x, y, w, h, caption, new ButtonLook(PlatformArt.Round, face, ink), onClick, fontSize);

    /// <summary>A button in a look's face; the caption sits a little high, over the face rather than its lip.</summary>
    public static GameObject Button(GameObject parent, string name, float x, float y, float w, float h, string caption,
        ButtonLook face, Action onClick, float fontSize = 26f)
    {
        var go = Panel(parent, name, x, y, w, h, face.Tint, face.Sprite);
        go.Add(new HitArea());
        go.Add(new OverlayButton { Clicked = onClick });
        var label = Text(go, name + " Label", 0f, face.Outline != null ? -3f : 0f, w - 24f, h - 10f, caption, fontSize, face.Ink, bold: true);
        label.Outline = face.Outline;
        return go;
    }

    /// <summary>The dialog's panel in the look's art.</summary>
    public static GameObject Dialog(GameObject parent, string name, float x, float y, float w, float h, OverlayLook look) =>
        Panel(parent, name, x, y, w, h, look.PanelTint, look.Panel);

    /// <summary>A face for a button drawn again in another look (a leaderboard row's highlight, a disabled submit).</summary>
    public static void SetFace(GameObject button, ButtonLook face)
    {
        var sprite = button.GetComponent<Sprite>();
        if (sprite != null)
        {
            sprite.SpriteName = face.Sprite;
            sprite.Color = face.Tint;
        }
        var label = button.GetComponentInChildren<Label>(includeInactive: true);
        if (label != null)
        {
            label.Color = face.Ink;
            label.Outline = face.Outline;
        }
    }

    public static void SetCaption(GameObject button, string caption)
    {
        var label = button.GetComponentInChildren<Label>(includeInactive: true);
        if (label != null) label.Text = caption;
    }
}

/// <summary>Routes a click on an overlay widget to the stand-in that built it.</summary>
public sealed class OverlayButton : Behaviour
{
    public Action? Clicked { get; set; }

    public void OnClick() => Clicked?.Invoke();
}
