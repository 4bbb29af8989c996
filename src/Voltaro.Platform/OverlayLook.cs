using Voltaro.Engine;

namespace Voltaro.Platform;

/// <summary>A button's face: its sprite (sliced), the sprite's tint and the caption's colour and outline.</summary>
public readonly record struct ButtonLook(string Sprite, Color Tint, Color Ink, Color? Outline = null);

/// <summary>
/// How the platform's dialogs are drawn. An app gives its own panels, buttons and colours, so its system
/// screens read as part of it; without one they are plain rounded cards in the platform's own art.
/// </summary>
public sealed record OverlayLook
{
    /// <summary>The dialog's panel and, inside its art, the margin its shadow takes on each side.</summary>
    public string Panel { get; init; } = PlatformArt.Round;
    public Color PanelTint { get; init; } = Color.FromBytes(248, 248, 250);
    public float PanelMargin { get; init; }

    /// <summary>The toast's dark strip.</summary>
    public string DarkPanel { get; init; } = PlatformArt.Round;
    public Color DarkPanelTint { get; init; } = new(0.1f, 0.1f, 0.12f, 0.9f);

    /// <summary>What the dialog is for (OK, Copy and save, Submit); the way out (Cancel, Not now); the leaderboard's done.</summary>
    public ButtonLook Primary { get; init; } = new(PlatformArt.Round, Color.FromBytes(0, 122, 255), Color.White);
    public ButtonLook Secondary { get; init; } = new(PlatformArt.Round, Color.FromBytes(228, 230, 235), Color.FromBytes(40, 44, 52));
    /// <summary>A button that cannot be pressed yet (Submit before a star is picked): it must not pass for a live one.</summary>
    public ButtonLook Disabled { get; init; } = new(PlatformArt.Round, Color.FromBytes(228, 230, 235), Color.FromBytes(110, 116, 128));

    public Color Title { get; init; } = Color.FromBytes(40, 44, 52);
    public Color Text { get; init; } = Color.FromBytes(40, 44, 52);
    public Color Muted { get; init; } = Color.FromBytes(110, 116, 128);
    /// <summary>The player's own name and rank.</summary>
    public Color Own { get; init; } = Color.FromBytes(0, 122, 255);

    /// <summary>Leaderboard rows: the sprite, its two alternating tints and the player's own row.</summary>
    public string Row { get; init; } = PlatformArt.White;
    public Color RowTint { get; init; } = Color.White;
    public Color RowAltTint { get; init; } = Color.FromBytes(242, 243, 246);
    public Color RowOwnTint { get; init; } = Color.FromBytes(214, 232, 255);

    /// <summary>The picture of an empty leaderboard and the rating stars, lit and unlit.</summary>
    public string EmptyIcon { get; init; } = PlatformArt.Star;
    public Color EmptyIconTint { get; init; } = Color.FromBytes(205, 208, 215);
    public string StarOn { get; init; } = PlatformArt.Star;
    public Color StarOnTint { get; init; } = Color.FromBytes(255, 184, 0);
    public string StarOff { get; init; } = PlatformArt.Star;
    public Color StarOffTint { get; init; } = Color.FromBytes(205, 208, 215);

    public static readonly OverlayLook Plain = new();
}
