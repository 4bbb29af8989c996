using System.Globalization;
using System.Numerics;
using System.Text;
using Voltaro.Engine.Storage;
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
            // A name nothing holds, not even a dangling link; each file made new and renamed into place.
            for (int n = 2; SafeFile.Exists(basePath + ".txt") || SafeFile.Exists(basePath + ".png"); n++)
                basePath = Path.Combine(dir, stem + "-" + n.ToString(CultureInfo.InvariantCulture));
            string? png = null;
            if (Screenshot != null)
            {
                png = basePath + ".png";
                SafeFile.WriteAllBytes(png, PngEncoder.Encode(Screenshot));
            }
            string txt = basePath + ".txt";
            SafeFile.WriteAllBytes(txt, new UTF8Encoding(false).GetBytes(Text));
            return (png, txt, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (null, null, ex.Message);
        }
    }
}

/// <summary>The sheet on screen, over the middle of the screen: the screenshot, the message and its buttons.</summary>
internal sealed class ShareOverlay : Overlay
{
    public const string ShareName = "Platform Share Save", CancelName = "Platform Share Cancel", DoneName = "Platform Share Done";
    private const float PanelW = 620f, PanelH = 600f, ShotW = 496f, ShotH = 279f;

    private int _shotCounter;
    private string? _shotName;
    private GameObject _panel = null!, _share = null!, _cancel = null!, _done = null!;
    private Sprite _shot = null!;
    private Label _title = null!, _message = null!, _status = null!;
    private ShareSheet? _sheet;
    private Action<ShareResult>? _completion;

    public ShareOverlay(PlatformServices platform) : base(platform, "Platform Share") { }

    protected override Color BlockerColor => new(0f, 0f, 0f, 0.45f);

    protected override void Build(GameObject root)
    {
        _panel = OverlayUi.Dialog(root, "Platform Share Panel", UiSystem.CanvasWidth / 2f, UiSystem.CanvasHeight / 2f, PanelW, PanelH, Look);
        float inner = PanelW - 2 * Look.PanelMargin - 40f;
        _title = OverlayUi.Text(_panel, "Platform Share Title", 0f, -PanelH / 2f + Look.PanelMargin + 40f, inner, 52f, "", 38f, Look.Title, bold: true);
        // The picture in a dark frame, so a bright screenshot does not melt into the card.
        OverlayUi.Panel(_panel, "Platform Share Frame", 0f, -62f, ShotW + 12f, ShotH + 12f, Look.DarkPanelTint, Look.DarkPanel);
        _shot = OverlayUi.Panel(_panel, "Platform Share Screenshot", 0f, -62f, ShotW, ShotH, Color.White, PlatformArt.White).GetComponent<Sprite>()!;
        _shot.PreserveAspect = true;
        _message = OverlayUi.Text(_panel, "Platform Share Message", 0f, 118f, inner, 36f, "", 23f, Look.Text, bold: true);
        _status = OverlayUi.Text(_panel, "Platform Share Status", 0f, 156f, inner, 30f, "", 20f, Look.Muted, bold: true);
        float buttonsY = PanelH / 2f - Look.PanelMargin - 54f;
        _cancel = OverlayUi.Button(_panel, CancelName, -140f, buttonsY, 250f, 80f, "", Look.Secondary, Cancel, 28f);
        _share = OverlayUi.Button(_panel, ShareName, 140f, buttonsY, 250f, 80f, "", Look.Primary, DoShare, 28f);
        _done = OverlayUi.Button(_panel, DoneName, 0f, buttonsY, 250f, 80f, "", Look.Primary, Cancel, 28f);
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
        // A sheet over the middle of the screen, square over the popup it was opened from; the anchor a
        // popover would point at adds nothing on a screen this size.
        _panel.Transform.LocalPosition = new Vector3(UiSystem.CanvasWidth / 2f, UiSystem.CanvasHeight / 2f, 0f);
        _share.SetActive(true);
        _cancel.SetActive(true);
        _done.SetActive(false);
        ShowOverlay();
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
        var (_, _, error) = _sheet.Share();
        // The player is told what happened, not where: paths and the system's error texts go to the log.
        if (error != null) Platform.Runtime.Log.Write("Share sheet: the files could not be saved (" + error + ")");
        _status.Text = error != null ? Texts.ShareNotSaved : Texts.SharedTo;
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
