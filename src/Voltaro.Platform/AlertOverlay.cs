using System.Globalization;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Tweening;
using Voltaro.Engine.Ui;

namespace Voltaro.Platform;

/// <summary>The native alert: a title, a message and one button.</summary>
internal sealed class AlertOverlay : Overlay
{
    public const string ButtonName = "Platform Alert Button";
    private const float PanelW = 560f, PanelH = 250f;

    private Label _title = null!, _message = null!;
    private GameObject _button = null!;
    private string _buttonText = "";
    private Action<string>? _completion;

    public AlertOverlay(PlatformServices platform) : base(platform, "Platform Alert") { }

    protected override Color BlockerColor => new(0f, 0f, 0f, 0.4f);

    protected override void Build(GameObject root)
    {
        var panel = OverlayUi.Panel(root, "Platform Alert Panel", UiSystem.CanvasWidth / 2f, UiSystem.CanvasHeight / 2f, PanelW, PanelH, OverlayUi.Card);
        _title = OverlayUi.Text(panel, "Platform Alert Title", 0f, -70f, PanelW - 60f, 44f, "", 30f, OverlayUi.Ink, bold: true);
        _message = OverlayUi.Text(panel, "Platform Alert Message", 0f, -16f, PanelW - 60f, 40f, "", 24f, OverlayUi.Muted);
        OverlayUi.Panel(panel, "Platform Alert Rule", 0f, 48f, PanelW, 2f, Color.FromBytes(220, 222, 228), PlatformArt.White);
        _button = OverlayUi.Button(panel, ButtonName, 0f, 88f, PanelW - 40f, 64f, "", OverlayUi.Card, OverlayUi.Accent, Press, 28f);
    }

    public void Show(string title, string message, string button, Action<string> completion)
    {
        _ = Root;
        _title.Text = title;
        _message.Text = message;
        _buttonText = button;
        OverlayUi.SetCaption(_button, button);
        _completion = completion;
        ShowOverlay();
    }

    private void Press()
    {
        var c = _completion;
        _completion = null;
        HideOverlay();
        string pressed = _buttonText;
        if (c != null) Platform.Post(() => c(pressed));
    }
}
