using System.Globalization;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Tweening;
using Voltaro.Engine.Ui;

namespace Voltaro.Platform;

/// <summary>
/// A brief toast that never takes the input. It slides up from the bottom edge to sit under the menus' centre
/// buttons and between the match's corner controls, so it covers no title art and no score bar.
/// </summary>
internal sealed class BannerOverlay : Overlay
{
    internal const float ShowSeconds = 2.5f, SlideSeconds = 0.3f;
    internal const float PanelW = 420f, PanelH = 52f, BottomGap = 14f;
    internal const float RestY = UiSystem.CanvasHeight - BottomGap - PanelH / 2f, HiddenY = UiSystem.CanvasHeight + PanelH;

    private GameObject _panel = null!;
    private Label _text = null!;
    private float _shown;

    public BannerOverlay(PlatformServices platform) : base(platform, "Platform Banner") { }

    protected override bool BlocksInput => false;

    protected override void Build(GameObject root)
    {
        _panel = OverlayUi.Panel(root, "Platform Banner Panel", UiSystem.CanvasWidth / 2f, HiddenY, PanelW, PanelH, new Color(0.1f, 0.1f, 0.12f, 0.9f));
        _text = OverlayUi.Text(_panel, "Platform Banner Text", 0f, 0f, PanelW - 30f, PanelH - 8f, "", 24f, Color.White, bold: true);
    }

    public void Show(string text)
    {
        _ = Root;
        _text.Text = text;
        _shown = 0f;
        Place();
        ShowOverlay();
    }

    /// <summary>The panel's centre height after this long on screen: in, resting, out.</summary>
    internal static float HeightAt(float shown)
    {
        float inT = Math.Clamp(shown / SlideSeconds, 0f, 1f);
        float outT = Math.Clamp((ShowSeconds - shown) / SlideSeconds, 0f, 1f);
        float t = Easing.Evaluate(Ease.OutCubic, Math.Min(inT, outT));
        return HiddenY + (RestY - HiddenY) * t;
    }

    private void Place()
    {
        var p = _panel.Transform.LocalPosition;
        _panel.Transform.LocalPosition = new System.Numerics.Vector3(p.X, HeightAt(_shown), p.Z);
    }

    internal override void Tick(float unscaledDelta)
    {
        _shown += unscaledDelta;
        if (_shown >= ShowSeconds) HideOverlay();
        else Place();
    }
}
