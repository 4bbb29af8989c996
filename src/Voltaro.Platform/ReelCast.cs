namespace Voltaro.Platform;

/// <summary>The outcome of one fallback view.</summary>
public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}

/// <summary>The fallback network's listener: its four callbacks, in this order.</summary>
public interface IReelCastListener
{
    void OnAdsReady(string placementId);
    void OnAdsDidError(string message);
    void OnAdsDidStart(string placementId);
    void OnAdsDidFinish(string placementId, ShowResult showResult);
}

/// <summary>
/// The fallback video network: placements "video" (skippable) and "rewardedVideo" (closable), ready a
/// short while after initialisation and again after each view. Callbacks reach the listeners on the main loop.
/// </summary>
public sealed class ReelCastSdk
{
    public const string NetworkName = "ReelCast";
    public const string VideoPlacement = "video", RewardedPlacement = "rewardedVideo";

    private readonly PlatformServices _platform;
    private readonly List<IReelCastListener> _listeners = new();
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    private AdOverlay? _overlay;

    internal ReelCastSdk(PlatformServices platform) => _platform = platform;

    private FallbackAdsConfig Config => _platform.Config.Fallback;

    public bool IsSupported() => Config.Supported;
    public bool IsInitialized { get; private set; }
    public bool TestMode { get; private set; }
    public string GameId { get; private set; } = "";
    public bool IsShowing => _overlay is { IsShown: true };

    public void AddListener(IReelCastListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveListener(IReelCastListener listener) => _listeners.Remove(listener);

    /// <summary>Starts the network; each placement with a fill becomes ready after the network's delay.</summary>
    public void Initialize(string gameId, bool testMode)
    {
        if (!IsSupported() || IsInitialized) return;
        if (string.IsNullOrEmpty(gameId) || !gameId.All(char.IsAsciiDigit))
        {
            Raise(l => l.OnAdsDidError($"Initialization failed: the game identifier '{gameId}' is not valid."));
            return;
        }
        IsInitialized = true;
        GameId = gameId;
        TestMode = testMode;
        Prepare(VideoPlacement);
        Prepare(RewardedPlacement);
    }

    public bool IsReady(string placementId) => IsInitialized && _ready.Contains(placementId);

    /// <summary>Shows a ready placement; anything else is reported to the listeners as an error.</summary>
    public void Show(string placementId)
    {
        var placement = PlacementOf(placementId);
        if (placement == null)
        {
            Raise(l => l.OnAdsDidError($"Placement '{placementId}' does not exist."));
            return;
        }
        if (!IsReady(placementId) || IsShowing)
        {
            Raise(l => l.OnAdsDidError($"Placement '{placementId}' is not ready."));
            return;
        }
        _ready.Remove(placementId);
        if (placement.Result == VideoOutcome.Failed)
        {
            // A view that fails before it starts: no start callback.
            Finish(placementId, ShowResult.Failed);
            return;
        }
        bool rewarded = placementId == RewardedPlacement;
        Raise(l => l.OnAdsDidStart(placementId));
        var overlay = _overlay ??= new AdOverlay(_platform);
        overlay.Show(new AdSession
        {
            Badge = _platform.Texts.Video,
            Seconds = placement.Result == VideoOutcome.Skipped ? Math.Min(Config.SkipAfterSeconds, Config.VideoSeconds) : Config.VideoSeconds,
            CountdownCaption = rewarded ? _platform.Texts.RewardIn : _platform.Texts.VideoEndsIn,
            CloseFromStart = rewarded,
            SkipAfter = rewarded ? -1f : Config.SkipAfterSeconds,
            TestMode = TestMode,
            // A forced outcome ends the view on its own: a skip at the skip point, a finish at the end.
            Elapsed = placement.Result switch
            {
                VideoOutcome.Skipped => () => { overlay.Dismiss(); Finish(placementId, ShowResult.Skipped); },
                VideoOutcome.Finished => () => { overlay.Dismiss(); Finish(placementId, ShowResult.Finished); },
                _ => null,
            },
            Closed = () => Finish(placementId, overlay.HasEnded ? ShowResult.Finished : ShowResult.Skipped),
            Skipped = () => Finish(placementId, ShowResult.Skipped),
        });
    }

    private PlacementConfig? PlacementOf(string id) => id switch
    {
        VideoPlacement => Config.Video,
        RewardedPlacement => Config.RewardedVideo,
        _ => null,
    };

    private void Finish(string placementId, ShowResult result)
    {
        Raise(l => l.OnAdsDidFinish(placementId, result));
        Prepare(placementId);
    }

    private void Prepare(string placementId)
    {
        var placement = PlacementOf(placementId)!;
        _platform.After(Config.ReadySeconds, () =>
        {
            if (!placement.Fill)
            {
                RaiseNow(l => l.OnAdsDidError($"No fill for placement '{placementId}'."));
                return;
            }
            _ready.Add(placementId);
            RaiseNow(l => l.OnAdsReady(placementId));
        });
    }

    private void Raise(Action<IReelCastListener> callback) => _platform.Post(() => RaiseNow(callback));

    private void RaiseNow(Action<IReelCastListener> callback)
    {
        for (int i = 0; i < _listeners.Count; i++) callback(_listeners[i]);
    }
}
