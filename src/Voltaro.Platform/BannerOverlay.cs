using System.Globalization;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Tweening;
using Voltaro.Engine.Ui;

namespace Voltaro.Platform;

/// <summary>Where a toast may come up now, in the app's word: at the bottom, at the top, or not yet.</summary>
public enum ToastPlace
{
    Bottom,
    Top,
    Wait,
}

/// <summary>
/// A brief toast that never takes the input. It slides up from the bottom edge to sit under the menus' centre
/// buttons and between the match's corner controls, so it covers no title art and no score bar; or, where the
/// app says the bottom is taken, down from the top edge; or it waits while the app says neither is free.
/// </summary>
internal sealed class BannerOverlay : Overlay
{
    internal const float ShowSeconds = 2.5f, SlideSeconds = 0.3f;
    internal const float PanelW = 420f, PanelH = 52f, BottomGap = 14f;
    internal const float RestY = UiSystem.CanvasHeight - BottomGap - PanelH / 2f, HiddenY = UiSystem.CanvasHeight + PanelH;
    internal const float TopRestY = BottomGap + PanelH / 2f, TopHiddenY = -PanelH;

    private GameObject _panel = null!;
    private Label _text = null!;
    private float _shown;
    private ToastPlace _place = ToastPlace.Wait;

    public BannerOverlay(PlatformServices platform) : base(platform, "Platform Banner") { }

    protected override bool BlocksInput => false;

    protected override void Build(GameObject root)
    {
        _panel = OverlayUi.Panel(root, "Platform Banner Panel", UiSystem.CanvasWidth / 2f, HiddenY, PanelW, PanelH, Look.DarkPanelTint, Look.DarkPanel);
        _text = OverlayUi.Text(_panel, "Platform Banner Text", 0f, 0f, PanelW - 30f, PanelH - 8f, "", 26f, Color.White, bold: true);
    }

    public void Show(string text)
    {
        _ = Root;
        _text.Text = text;
        _shown = 0f;
        _place = ToastPlace.Wait;
        Decide();
        Place();
        ShowOverlay();
    }

    /// <summary>Where the toast is going, once the app let it come up; Wait until then.</summary>
    internal ToastPlace Placement => _place;

    /// <summary>The panel's centre height after this long on screen: in, resting, out.</summary>
    internal static float HeightAt(float shown, ToastPlace place = ToastPlace.Bottom)
    {
        if (place == ToastPlace.Wait) return HiddenY;
        float inT = Math.Clamp(shown / SlideSeconds, 0f, 1f);
        float outT = Math.Clamp((ShowSeconds - shown) / SlideSeconds, 0f, 1f);
        float t = Easing.Evaluate(Ease.OutCubic, Math.Min(inT, outT));
        return place == ToastPlace.Top ? TopHiddenY + (TopRestY - TopHiddenY) * t : HiddenY + (RestY - HiddenY) * t;
    }

    // Asked every frame: once given, a place is kept for the showing; told to wait, the toast goes and starts over later.
    private void Decide()
    {
        var now = Platform.ToastPlace?.Invoke() ?? ToastPlace.Bottom;
        if (now == ToastPlace.Wait)
        {
            _place = ToastPlace.Wait;
            _shown = 0f;
        }
        else if (_place == ToastPlace.Wait) _place = now;
    }

    private void Place()
    {
        var p = _panel.Transform.LocalPosition;
        _panel.Transform.LocalPosition = new System.Numerics.Vector3(p.X, HeightAt(_shown, _place), p.Z);
    }

    internal override void Tick(float unscaledDelta)
    {
        Decide();
        if (_place != ToastPlace.Wait) _shown += unscaledDelta;
        if (_shown >= ShowSeconds) HideOverlay();
        else Place();
    }
}
