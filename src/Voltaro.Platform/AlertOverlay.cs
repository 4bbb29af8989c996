/*
 * Shows a one-button modal alert and hands the pressed button's caption back to the caller.
 * Showing fills the widgets and stores the completion; a press hides the overlay and posts that
 * completion through the platform instead of calling it inside the button handler.
 */
using System.Globalization;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Tweening;
using Voltaro.Engine.Ui;

namespace Voltaro.Platform;

/// <summary>The native alert: a title, a message and one button.</summary>
internal sealed class AlertOverlay : Overlay
{
    public const string ButtonName = "Platform Alert Button";
    private const float PanelW = 620f, PanelH = 320f;

    private Label _title = null!, _message = null!;
    private GameObject _button = null!;
    private string _buttonText = "";
    private Action<string>? _completion;

    public AlertOverlay(PlatformServices platform) : base(platform, "Platform Alert") { }

    protected override Color BlockerColor => new(0f, 0f, 0f, 0.5f);

    protected override void Build(GameObject root)
    {
        var panel = OverlayUi.Dialog(root, "Platform Alert Panel", UiSystem.CanvasWidth / 2f, UiSystem.CanvasHeight / 2f, PanelW, PanelH, Look);
        float inner = PanelW - 2 * Look.PanelMargin - 60f;
        _title = OverlayUi.Text(panel, "Platform Alert Title", 0f, -82f, inner, 56f, "", 38f, Look.Title, bold: true);
        _message = OverlayUi.Text(panel, "Platform Alert Message", 0f, -18f, inner, 44f, "", 27f, Look.Text, bold: true);
        _button = OverlayUi.Button(panel, ButtonName, 0f, 78f, 260f, 84f, "", Look.Primary, Press, 36f);
    }

    public void Show(string title, string message, string button, Action<string> completion)
    {
        // Read for its side effect: the labels and button are assigned only in Build, so the root
        // must exist before they are filled.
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
        // Taken and cleared first, so a second press finds null and one showing completes at most
        // once.
        var c = _completion;
        _completion = null;
        HideOverlay();
        // Copied to a local because the posted call runs later, when another Show may have changed
        // the field.
        string pressed = _buttonText;
        if (c != null) Platform.Post(() => c(pressed));
    }
}
