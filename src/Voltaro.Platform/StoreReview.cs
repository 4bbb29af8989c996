using System.Globalization;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Timing;
using Voltaro.Engine.Ui;

namespace Voltaro.Platform;

/// <summary>A prepared review flow, good for one launch.</summary>
public sealed class ReviewInfo
{
    internal bool Used;
}

/// <summary>An asynchronous request of the review service; a timed sequence can wait on it.</summary>
public sealed class ReviewOperation<T> : IAwaitable where T : class
{
    public bool IsDone { get; private set; }
    public ReviewErrorCode Error { get; private set; }
    public T? Result { get; private set; }

    internal void Complete(T? result, ReviewErrorCode error)
    {
        Result = result;
        Error = error;
        IsDone = true;
    }
}

/// <summary>The outcome of a launched flow; the game does not look at it (the store decides what it showed).</summary>
public sealed class ReviewOutcome
{
    /// <summary>Stars given, 0 when the prompt was put off.</summary>
    public int Stars { get; init; }
}

/// <summary>
/// A client of the store's in-app review service: prepare a flow (which may fail with an error code), then
/// launch it, which shows the rating prompt at the next calm moment and completes when the player answers.
/// </summary>
public sealed class StoreReviewClient
{
    private readonly PlatformServices _platform;

    internal StoreReviewClient(PlatformServices platform) => _platform = platform;

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var op = new ReviewOperation<ReviewInfo>();
        var cfg = _platform.Config.Review;
        var error = cfg.PrepareError;
        _platform.After(cfg.PrepareSeconds, () => op.Complete(error == ReviewErrorCode.NoError ? new ReviewInfo() : null, error));
        return op;
    }

    public ReviewOperation<ReviewOutcome> LaunchReviewFlow(ReviewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var op = new ReviewOperation<ReviewOutcome>();
        if (info.Used)
        {
            _platform.Post(() => op.Complete(null, ReviewErrorCode.InvalidRequest));
            return op;
        }
        info.Used = true;
        _platform.ReviewOverlay.Request(stars =>
        {
            // The store keeps the rating; ours keeps it in the platform database.
            if (stars > 0)
            {
                try { _platform.Store.SetMeta("review_stars", stars.ToString(CultureInfo.InvariantCulture)); }
                catch (Exception ex) when (PlatformStore.IsStoreFault(ex)) { }
            }
            op.Complete(new ReviewOutcome { Stars = stars }, ReviewErrorCode.NoError);
        });
        return op;
    }
}

/// <summary>The store's rating prompt: five stars, "Not now" and "Submit".</summary>
internal sealed class ReviewOverlay : Overlay
{
    public const string SubmitName = "Platform Review Submit", LaterName = "Platform Review Later", StarPrefix = "Platform Review Star";
    private const float PanelW = 620f, PanelH = 380f, StarSize = 72f, StarGap = 86f;

    private readonly Sprite[] _stars = new Sprite[5];
    private Label _title = null!, _message = null!;
    private GameObject _submit = null!, _later = null!;
    private int _chosen;
    private Action<int>? _answered;

    public ReviewOverlay(PlatformServices platform) : base(platform, "Platform Review") { }

    protected override void Build(GameObject root)
    {
        var panel = OverlayUi.Dialog(root, "Platform Review Panel", UiSystem.CanvasWidth / 2f, UiSystem.CanvasHeight / 2f, PanelW, PanelH, Look);
        float inner = PanelW - 2 * Look.PanelMargin - 40f;
        _title = OverlayUi.Text(panel, "Platform Review Title", 0f, -128f, inner, 52f, "", 36f, Look.Title, bold: true);
        _message = OverlayUi.Text(panel, "Platform Review Message", 0f, -82f, inner, 32f, "", 23f, Look.Text, bold: true);
        for (int i = 0; i < 5; i++)
        {
            int stars = i + 1;
            var star = OverlayUi.Panel(panel, StarPrefix + stars.ToString(CultureInfo.InvariantCulture), (i - 2) * StarGap, -6f, StarSize, StarSize, Look.StarOffTint, Look.StarOff);
            star.GetComponent<Sprite>()!.PreserveAspect = true;
            star.Add(new HitArea());
            star.Add(new OverlayButton { Clicked = () => Choose(stars) });
            _stars[i] = star.GetComponent<Sprite>()!;
        }
        _later = OverlayUi.Button(panel, LaterName, -140f, 110f, 250f, 80f, "", Look.Secondary, () => Answer(0), 28f);
        _submit = OverlayUi.Button(panel, SubmitName, 140f, 110f, 250f, 80f, "", Look.Primary, () => Answer(_chosen), 28f);
    }

    /// <summary>True while a launched prompt waits for a calm moment.</summary>
    public bool IsWaiting { get; private set; }

    /// <summary>
    /// Queues the prompt: it comes up at the next calm moment, never over another overlay or over play
    /// (a rating asked for mid-match would hide the result and swallow the next click).
    /// </summary>
    public void Request(Action<int> answered)
    {
        _answered = answered;
        IsWaiting = true;
        PresentWhenCalm();
    }

    /// <summary>Shows a waiting prompt once no overlay is up and the app says nothing would be interrupted.</summary>
    internal void PresentWhenCalm()
    {
        if (!IsWaiting || Platform.OverlayShown) return;
        if (Platform.CalmMoment is { } calm && !calm()) return;
        IsWaiting = false;
        _ = Root;
        _title.Text = Platform.AppName.Length > 0 ? PlatformTexts.Fill(Texts.Enjoying, Platform.AppName) : Texts.EnjoyingGame;
        _message.Text = Texts.RateHint;
        OverlayUi.SetCaption(_later, Texts.NotNow);
        OverlayUi.SetCaption(_submit, Texts.Submit);
        Choose(0);
        ShowOverlay();
    }

    private void Choose(int stars)
    {
        _chosen = stars;
        for (int i = 0; i < 5; i++)
        {
            _stars[i].SpriteName = i < stars ? Look.StarOn : Look.StarOff;
            _stars[i].Color = i < stars ? Look.StarOnTint : Look.StarOffTint;
        }
        var hit = _submit.GetComponent<HitArea>()!;
        hit.Interactable = stars > 0;
        // Nothing to send before a star is picked: the button shows it, greyed.
        OverlayUi.SetFace(_submit, stars > 0 ? Look.Primary : Look.Disabled);
    }

    private void Answer(int stars)
    {
        var a = _answered;
        _answered = null;
        HideOverlay();
        if (a != null) Platform.Post(() => a(stars));
    }
}
