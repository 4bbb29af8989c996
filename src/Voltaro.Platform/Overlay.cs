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
        return root;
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
        Color face, Color ink, Action onClick, float fontSize = 26f)
    {
        var go = Panel(parent, name, x, y, w, h, face);
        go.Add(new HitArea());
        go.Add(new OverlayButton { Clicked = onClick });
        Text(go, name + " Label", 0f, 0f, w - 16f, h, caption, fontSize, ink, bold: true);
        return go;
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
