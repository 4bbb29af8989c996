namespace Voltaro.Platform;

/// <summary>The load request of a primary ad: test devices, keywords. Nothing is targeted by the stand-in.</summary>
public sealed class AdRequest
{
    /// <summary>The identifier of the device simulator as a test device.</summary>
    public const string SimulatorDevice = "SIMULATOR";

    public List<string> TestDevices { get; } = new();
    public List<string> Keywords { get; } = new();
}

public sealed class AdErrorEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

public sealed class RewardEventArgs(double amount, string type) : EventArgs
{
    public double Amount { get; } = amount;
    public string Type { get; } = type;
}

public sealed class AdStreamInitStatus
{
    public bool Ready { get; init; }
}

public enum AdState
{
    New,
    Loading,
    Loaded,
    FailedToLoad,
    Showing,
    Done,
    Destroyed,
}

/// <summary>
/// The primary ad network: interstitial and rewarded ads that load after a short delay (or fail to, as
/// services.json says), show as a full-screen house ad, and raise their events on the main loop.
/// </summary>
public sealed class AdStreamSdk
{
    /// <summary>The network's name; its log tag is this in capitals.</summary>
    public const string NetworkName = "AdStream";
    public const string EmptyUnitError = "The ad unit identifier is empty.";

    private readonly PlatformServices _platform;
    private AdOverlay? _overlay;

    internal AdStreamSdk(PlatformServices platform) => _platform = platform;

    /// <summary>Asks the network to hold the app while one of its full-screen ads is displayed.</summary>
    public bool PauseAppDuringFullScreenAds { get; set; }
    public bool IsInitialized { get; private set; }
    public bool IsInitializing { get; private set; }

    internal PlatformServices Platform => _platform;
    internal PrimaryAdsConfig Config => _platform.Config.Primary;
    internal AdOverlay Overlay => _overlay ??= new AdOverlay(_platform);

    /// <summary>A full-screen ad of this network is on screen.</summary>
    public bool IsShowingAd => _overlay is { IsShown: true };

    public void Initialize(Action<AdStreamInitStatus>? onComplete)
    {
        if (IsInitialized)
        {
            if (onComplete != null) _platform.Post(() => onComplete(new AdStreamInitStatus { Ready = true }));
            return;
        }
        IsInitializing = true;
        _platform.After(Config.InitSeconds, () =>
        {
            IsInitializing = false;
            IsInitialized = true;
            onComplete?.Invoke(new AdStreamInitStatus { Ready = true });
        });
    }

    public InterstitialAd CreateInterstitial(string adUnitId) => new(this, adUnitId);
    public RewardedAd CreateRewarded(string adUnitId) => new(this, adUnitId);
}

/// <summary>What both primary ad kinds share: one object loads once and shows once.</summary>
public abstract class FullScreenAd
{
    private PlatformServices.Timer? _load;

    private protected FullScreenAd(AdStreamSdk sdk, string adUnitId)
    {
        Sdk = sdk;
        AdUnitId = adUnitId ?? "";
    }

    private protected AdStreamSdk Sdk { get; }
    public string AdUnitId { get; }
    public AdState State { get; private protected set; } = AdState.New;

    public bool IsLoaded() => State == AdState.Loaded;

    private protected abstract AdKindConfig KindConfig { get; }

    /// <summary>Starts loading; the result is an event on the main loop after the network's delay.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (State != AdState.New) return;
        State = AdState.Loading;
        var cfg = KindConfig;
        string? error = AdUnitId.Length == 0 ? AdStreamSdk.EmptyUnitError : !cfg.Fill ? cfg.LoadError : null;
        // Loading waits for the network's start-up, as the real one does.
        float delay = cfg.LoadSeconds + (Sdk.IsInitialized ? 0f : Sdk.Config.InitSeconds);
        _load = Sdk.Platform.After(delay, () =>
        {
            _load = null;
            if (State != AdState.Loading) return;
            if (error != null)
            {
                State = AdState.FailedToLoad;
                RaiseFailedToLoad(new AdErrorEventArgs(error));
            }
            else
            {
                State = AdState.Loaded;
                RaiseLoaded();
            }
        });
    }

    private protected void CancelLoad()
    {
        _load?.Cancel();
        _load = null;
    }

    private protected abstract void RaiseLoaded();
    private protected abstract void RaiseFailedToLoad(AdErrorEventArgs e);
}

public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdStreamSdk sdk, string adUnitId) : base(sdk, adUnitId) { }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    private protected override AdKindConfig KindConfig => Sdk.Config.Interstitial;

    private protected override void RaiseLoaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);
    private protected override void RaiseFailedToLoad(AdErrorEventArgs e) => OnAdFailedToLoad?.Invoke(this, e);

    /// <summary>Shows the loaded ad; an ad that is not loaded (or another ad on screen) shows nothing.</summary>
    public void Show()
    {
        if (State != AdState.Loaded || Sdk.IsShowingAd) return;
        State = AdState.Showing;
        var ad = Sdk.Platform.HouseAd;
        Sdk.Platform.Post(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
        Sdk.Overlay.Show(new AdSession
        {
            Badge = Sdk.Platform.Texts.Ad,
            Seconds = KindConfig.ShowSeconds,
            CountdownCaption = Sdk.Platform.Texts.CloseIn,
            Closed = () =>
            {
                State = AdState.Done;
                Sdk.Platform.Post(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
            },
            Action = ad.Link.Length == 0 ? null : () =>
            {
                Sdk.Platform.Post(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
                Sdk.Platform.Runtime.OpenUrl(ad.Link);
            },
        });
    }

    /// <summary>Frees the ad: a pending load is dropped, an ad on screen is taken down without events.</summary>
    public void Destroy()
    {
        if (State == AdState.Destroyed) return;
        CancelLoad();
        if (State == AdState.Showing) Sdk.Overlay.Dismiss();
        State = AdState.Destroyed;
    }
}

public sealed class RewardedAd : FullScreenAd
{
    public const string NotReadyError = "The rewarded ad is not ready.";

    internal RewardedAd(AdStreamSdk sdk, string adUnitId) : base(sdk, adUnitId) { }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    public event EventHandler<RewardEventArgs>? OnUserEarnedReward;
    public event EventHandler<EventArgs>? OnAdClosed;

    private protected override AdKindConfig KindConfig => Sdk.Config.Rewarded;

    private protected override void RaiseLoaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);
    private protected override void RaiseFailedToLoad(AdErrorEventArgs e) => OnAdFailedToLoad?.Invoke(this, e);

    /// <summary>
    /// Shows the ad; the viewer earns the reward when the countdown ends and may close it any time.
    /// An ad that is not loaded, or that the network fails to present, reports a failure to show.
    /// </summary>
    public void Show()
    {
        var cfg = KindConfig;
        if (State != AdState.Loaded || Sdk.IsShowingAd || cfg.ShowFails)
        {
            string message = State != AdState.Loaded || Sdk.IsShowingAd ? NotReadyError : cfg.ShowError;
            Sdk.Platform.Post(() => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs(message)));
            return;
        }
        State = AdState.Showing;
        var reward = new RewardEventArgs(Sdk.Config.RewardAmount, Sdk.Config.RewardType);
        Sdk.Platform.Post(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
        Sdk.Overlay.Show(new AdSession
        {
            Badge = Sdk.Platform.Texts.Ad,
            Seconds = cfg.ShowSeconds,
            CountdownCaption = Sdk.Platform.Texts.RewardIn,
            CloseFromStart = true,
            Elapsed = () => Sdk.Platform.Post(() => OnUserEarnedReward?.Invoke(this, reward)),
            Closed = () =>
            {
                State = AdState.Done;
                Sdk.Platform.Post(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
            },
        });
    }
}
