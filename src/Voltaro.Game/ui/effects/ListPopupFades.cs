using Voltaro.Engine.Scenes;
using Voltaro.Engine.Tweening;
using Voltaro.Engine.Ui;

namespace Voltaro.Game.Ui.Effects;

/// <summary>The open and close fades that the message and achievement lists share.</summary>
internal static class ListPopupFades
{
    // Seconds; the panel behind comes back slower than the popup goes.
    public const float ClosePanelTime = 1f;
    public const float ClosePopupTime = 0.5f;
    public const float CloseDelay = 1f;
    public const float OpenPopupTime = 0.8f;
    public const float OpenPanelTime = 0.6f;

    public static void Close(AlphaGroup? panel, AlphaGroup? popup)
    {
        if (panel != null) Tween.Alpha(panel, 1f, ClosePanelTime, Ease.InOutCubic);
        if (popup != null) Tween.Alpha(popup, 0f, ClosePopupTime, Ease.InOutCubic);
    }

    public static void Open(AlphaGroup? panel, AlphaGroup? popup)
    {
        if (popup != null) Tween.Alpha(popup, 1f, OpenPopupTime, Ease.InOutCubic);
        if (panel != null) Tween.Alpha(panel, 0f, OpenPanelTime, Ease.InOutCubic);
    }

    public static void SetSprite(GameObject badge, string spriteName)
    {
        if (badge.IsDestroyed) return;
        var sprite = badge.GetComponent<Sprite>();
        if (sprite != null) sprite.SpriteName = spriteName;
    }
}
