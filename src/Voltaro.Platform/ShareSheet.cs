using System.Globalization;
using System.Numerics;
using System.Text;
using Voltaro.Engine.Resources;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;

namespace Voltaro.Platform;

/// <summary>What the share sheet reports: only that it was closed, not whether anything was shared.</summary>
public enum ShareResult
{
    Closed,
}

/// <summary>
/// The social share sheet: a text and a screenshot. Sharing copies the text to the clipboard and saves
/// the screenshot (PNG) and the text into &lt;data-dir&gt;/shares/.
/// </summary>
public sealed class ShareSheet
{
    public const string SharesFolder = "shares";

    private readonly PlatformServices _platform;

    internal ShareSheet(PlatformServices platform) => _platform = platform;

    public string Text { get; set; } = "";
    public ImageData? Screenshot { get; set; }
    /// <summary>Where the sheet's popover points (canvas pixels); centred when null.</summary>
    public Vector2? PopoverAnchor { get; set; }

    /// <summary>Attaches a picture of the current screen.</summary>
    public void AttachScreenshot() => Screenshot = _platform.CaptureScreen();

    public void Show(Action<ShareResult>? completion)
    {
        _platform.ShareOverlay.Show(this, completion);
    }

    /// <summary>Copies the text and writes the files; the paths written, or the error text.</summary>
    internal (string? PngPath, string? TextPath, string? Error) Share()
    {
        _platform.SetClipboard(Text);
        string dir = Path.Combine(_platform.Runtime.DataDir, SharesFolder);
        try
        {
            Directory.CreateDirectory(dir);
            string stem = "share-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            string basePath = Path.Combine(dir, stem);
            for (int n = 2; File.Exists(basePath + ".txt") || File.Exists(basePath + ".png"); n++)
                basePath = Path.Combine(dir, stem + "-" + n.ToString(CultureInfo.InvariantCulture));
            string? png = null;
            if (Screenshot != null)
            {
                png = basePath + ".png";
                File.WriteAllBytes(png, PngEncoder.Encode(Screenshot));
            }
            string txt = basePath + ".txt";
            File.WriteAllText(txt, Text, new UTF8Encoding(false));
            return (png, txt, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (null, null, ex.Message);
        }
    }
}

/// <summary>The sheet on screen: a popover at the anchor with the message, the screenshot and its buttons.</summary>
internal sealed class ShareOverlay : Overlay
{
    public const string ShareName = "Platform Share Save", CancelName = "Platform Share Cancel", DoneName = "Platform Share Done";
    private const float PanelW = 560f, PanelH = 520f, ShotW = 480f, ShotH = 270f, Margin = 16f;

    private int _shotCounter;
    private string? _shotName;
    private GameObject _panel = null!, _share = null!, _cancel = null!, _done = null!;
    private Sprite _shot = null!;
    private Label _title = null!, _message = null!, _status = null!;
    private ShareSheet? _sheet;
    private Action<ShareResult>? _completion;

    public ShareOverlay(PlatformServices platform) : base(platform, "Platform Share") { }

    protected override Color BlockerColor => new(0f, 0f, 0f, 0.3f);

    protected override void Build(GameObject root)
    {
        _panel = OverlayUi.Panel(root, "Platform Share Panel", UiSystem.CanvasWidth / 2f, UiSystem.CanvasHeight / 2f, PanelW, PanelH, OverlayUi.Card);
        _title = OverlayUi.Text(_panel, "Platform Share Title", 0f, -PanelH / 2f + 32f, PanelW - 40f, 40f, "", 28f, OverlayUi.Ink, bold: true);
        OverlayUi.Panel(_panel, "Platform Share Frame", 0f, -50f, ShotW + 8f, ShotH + 8f, Color.FromBytes(210, 212, 218));
        _shot = OverlayUi.Panel(_panel, "Platform Share Screenshot", 0f, -50f, ShotW, ShotH, Color.White, PlatformArt.White).GetComponent<Sprite>()!;
        _shot.PreserveAspect = true;
        _message = OverlayUi.Text(_panel, "Platform Share Message", 0f, 120f, PanelW - 40f, 36f, "", 22f, OverlayUi.Ink);
        _status = OverlayUi.Text(_panel, "Platform Share Status", 0f, 160f, PanelW - 40f, 28f, "", 18f, OverlayUi.Muted);
        _cancel = OverlayUi.Button(_panel, CancelName, -130f, PanelH / 2f - 48f, 230f, 60f, "", Color.FromBytes(228, 230, 235), OverlayUi.Ink, Cancel, 24f);
        _share = OverlayUi.Button(_panel, ShareName, 130f, PanelH / 2f - 48f, 230f, 60f, "", OverlayUi.Accent, Color.White, DoShare, 24f);
        _done = OverlayUi.Button(_panel, DoneName, 0f, PanelH / 2f - 48f, 230f, 60f, "", OverlayUi.Accent, Color.White, Cancel, 24f);
    }

    public void Show(ShareSheet sheet, Action<ShareResult>? completion)
    {
        _ = Root;
        _sheet = sheet;
        _completion = completion;
        // Captions follow the device language as the system's own sheet does.
        _title.Text = Texts.Share;
        OverlayUi.SetCaption(_cancel, Texts.Cancel);
        OverlayUi.SetCaption(_share, Texts.CopyAndSave);
        OverlayUi.SetCaption(_done, Texts.Done);
        _message.Text = sheet.Text;
        _status.Text = "";
        if (sheet.Screenshot != null)
        {
            // A fresh name per picture, so a host that caches textures by name shows this one.
            string name = "platform_share_shot_" + (++_shotCounter).ToString(CultureInfo.InvariantCulture);
            ReleaseShot();
            _shotName = name;
            Platform.Runtime.Resources.AddImages(new Dictionary<string, ImageData> { [name] = sheet.Screenshot });
            _shot.SpriteName = name;
            _shot.Color = Color.White;
        }
        else
        {
            _shot.SpriteName = PlatformArt.White;
            _shot.Color = Color.FromBytes(200, 200, 205);
        }
        _panel.Transform.LocalPosition = PanelCentre(sheet.PopoverAnchor);
        _share.SetActive(true);
        _cancel.SetActive(true);
        _done.SetActive(false);
        ShowOverlay();
    }

    /// <summary>Beside the anchor (above it when it is low on the screen), kept inside the canvas.</summary>
    internal static Vector3 PanelCentre(Vector2? anchor)
    {
        const float W = UiSystem.CanvasWidth, H = UiSystem.CanvasHeight;
        if (anchor is not { } a) return new Vector3(W / 2f, H / 2f, 0f);
        float y = a.Y > H / 2f ? a.Y - PanelH / 2f - Margin : a.Y + PanelH / 2f + Margin;
        float x = Math.Clamp(a.X, PanelW / 2f + Margin, W - PanelW / 2f - Margin);
        y = Math.Clamp(y, PanelH / 2f + Margin, H - PanelH / 2f - Margin);
        return new Vector3(x, y, 0f);
    }

    /// <summary>A full-frame picture and its texture are large: they go as soon as the sheet is closed.</summary>
    private void ReleaseShot()
    {
        if (_shotName == null) return;
        _shot.SpriteName = PlatformArt.White;
        Platform.Runtime.Resources.RemoveImage(_shotName);
        _shotName = null;
    }

    private void DoShare()
    {
        if (_sheet == null) return;
        var (png, txt, error) = _sheet.Share();
        _status.Text = error != null
            ? PlatformTexts.Fill(Texts.ShareNotSaved, error)
            : PlatformTexts.Fill(Texts.SharedTo, ShareSheet.SharesFolder + "/" + Path.GetFileName(png ?? txt ?? ""));
        _share.SetActive(false);
        _cancel.SetActive(false);
        _done.SetActive(true);
    }

    private void Cancel()
    {
        var c = _completion;
        _completion = null;
        if (_sheet != null) _sheet.Screenshot = null;
        _sheet = null;
        HideOverlay();
        ReleaseShot();
        if (c != null) Platform.Post(() => c(ShareResult.Closed));
    }
}
