// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Voltaro.Engine;
using Voltaro.Platform;
using Voltaro.Engine.Scenes;
using Voltaro.Game.Art;
using Voltaro.Game.Texts;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Services;

/// <summary>
/// Every ad request enters here. While the primary network has an ad of the kind loaded, requests alternate
/// between it and the fallback network; while it has none, they all go to the fallback.
/// </summary>
public sealed class MCPrimaryAdsManager : Behaviour
{
    public const string ObjectName = "Primary Ads Manager";
    // The network's name in capitals: "ADSTREAM: ".
    public static readonly string LogTag = AdStreamSdk.NetworkName.ToUpperInvariant() + ": ";

    public RewardedAd? rewardedAd;
    public InterstitialAd? interstitialAd;
    public string rewardedAdUnitId = "";
    public string interstitialAdUnitId = "";
    public bool isPrimaryRewardedShown;
    public bool isPrimaryInterstitialShown;
    public float lastAudioVolume;
    public float lastTimeScale;

    private static MCPrimaryAdsManager? instance;
    private readonly AdPause _pause = new();

    public static MCPrimaryAdsManager Instance => Singleton.Resolve(ref instance, ObjectName);

    private AdStreamSdk Sdk => PlatformServices.Of(Runtime).AdStream;

    public void Init()
    {
        var platform = PlatformServices.Of(Runtime);
        UseHouseAd(platform);
        Sdk.PauseAppDuringFullScreenAds = true;
        Sdk.Initialize(_ => { });
        var settings = PlatformSettings.Current;
        rewardedAdUnitId = settings.RewardedAdUnitId;
        interstitialAdUnitId = settings.InterstitialAdUnitId;
        SetupRewardedAd();
        SetupInterstitialAd();
    }

    // The game's caption outline and colours, as its menus draw them.
    private static readonly Color CaptionOutline = new(0.05f, 0.08f, 0.2f, 0.85f);

    /// <summary>The platform's dialogs in the menus' own look: chunky panels with shadows, glossy buttons, the same colours.</summary>
    internal static readonly OverlayLook PlatformLook = new()
    {
        Panel = ArtCatalog.UiPanel, PanelTint = Color.White, PanelMargin = 12f,
        DarkPanel = ArtCatalog.UiPanelDark, DarkPanelTint = Color.White,
        Primary = new ButtonLook(ArtCatalog.ButtonPrefix + "green", Color.White, Color.White, CaptionOutline),
        Secondary = new ButtonLook(ArtCatalog.ButtonPrefix + "blue", Color.White, Color.White, CaptionOutline),
        Disabled = new ButtonLook(ArtCatalog.ButtonPrefix + "grey", Color.White, Color.FromBytes(236, 238, 242), new Color(0.25f, 0.27f, 0.3f, 0.6f)),
        Title = Color.FromBytes(55, 110, 181), Text = Color.FromBytes(75, 75, 75), Muted = Color.FromBytes(130, 136, 146),
        Own = Color.FromBytes(55, 110, 181),
        Row = ArtCatalog.UiWhite, RowTint = Color.FromBytes(238, 242, 248), RowAltTint = Color.FromBytes(246, 248, 252),
        RowOwnTint = Color.FromBytes(255, 236, 170),
        EmptyIcon = ArtCatalog.IconName("trophy"), EmptyIconTint = Color.FromBytes(255, 196, 40),
        StarOn = ArtCatalog.UiStarGold, StarOnTint = Color.White, StarOff = ArtCatalog.UiStarDim, StarOffTint = Color.White,
    };

    /// <summary>The ads advertise the game itself, with its own artwork.</summary>
    internal static void UseHouseAd(PlatformServices platform)
    {
        platform.AppName = "VOLTARO";
        platform.Look = PlatformLook;
        platform.OverlayBuilt ??= static root =>
        {
            if (Voltaro.Game.Ui.FocusOrder.ForRoot(Voltaro.Game.Ui.FocusOrder.PlatformLayer, root.Name) is { } screen)
                Voltaro.Game.Ui.FocusOrder.Attach(root, screen);
        };
        var texts = GameTexts.For(platform.Runtime.Language);
        platform.HouseAd = new HouseAd(ArtCatalog.BgSplash, ArtCatalog.LogoVoltaro, texts.AdHeadline, texts.AdAction, PlatformSettings.Current.StoreLink);
    }

    public void SetupRewardedAd()
    {
        // The previous object is left as it is; only a close renews it.
        rewardedAd = Sdk.CreateRewarded(rewardedAdUnitId);
        rewardedAd.OnAdLoaded += HandleRewardedAdLoaded;
        rewardedAd.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedAd.OnAdOpening += HandleRewardedAdOpening;
        rewardedAd.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.OnUserEarnedReward += HandleUserEarnedReward;
        rewardedAd.OnAdClosed += HandleRewardedAdClosed;
        rewardedAd.LoadAd(CreateAdRequest());
    }

    public void SetupInterstitialAd()
    {
        DropInterstitial();
        interstitialAd = Sdk.CreateInterstitial(interstitialAdUnitId);
        interstitialAd.OnAdLoaded += HandleOnInterstitialAdLoaded;
        interstitialAd.OnAdFailedToLoad += HandleOnInterstitialAdFailedToLoad;
        interstitialAd.OnAdOpening += HandleOnInterstitialAdOpened;
        interstitialAd.OnAdClosed += HandleOnInterstitialAdClosed;
        interstitialAd.OnAdLeavingApplication += HandleOnInterstitialAdLeavingApplication;
        interstitialAd.LoadAd(CreateAdRequest());
    }

    public AdRequest CreateAdRequest()
    {
        var request = new AdRequest();
        request.TestDevices.Add(AdRequest.SimulatorDevice);
        return request;
    }

    public void PauseGame() => _pause.Pause(Runtime, ref lastAudioVolume, ref lastTimeScale);

    public void ResumeGame() => _pause.Resume(Runtime, lastAudioVolume, lastTimeScale);

    /// <summary>While this manager's ad holds the game, the volume its close gives back; false when no ad holds it.</summary>
    internal static bool SetVolumeAfterAd(float volume)
    {
        var m = Singleton.Existing(instance);
        if (m == null || !m._pause.IsPaused) return false;
        m.lastAudioVolume = volume;
        return true;
    }

    public void ShowInterstitialAd()
    {
        if (interstitialAd != null && interstitialAd.IsLoaded() && !isPrimaryInterstitialShown)
        {
            isPrimaryInterstitialShown = true;
            interstitialAd.Show();
        }
        else
        {
            isPrimaryInterstitialShown = false;
            MCFallbackAdsManager.Instance.ShowInterstitialAd();
        }
    }

    public void ShowRewardedAd()
    {
        if (rewardedAd != null && rewardedAd.IsLoaded() && !isPrimaryRewardedShown)
        {
            isPrimaryRewardedShown = true;
            rewardedAd.Show();
        }
        else
        {
            isPrimaryRewardedShown = false;
            MCFallbackAdsManager.Instance.ShowRewardedAd();
        }
    }

    public void DestroyInterstitialAd()
    {
        DropInterstitial();
    }

    /// <summary>
    /// An interstitial taken down while on screen (a second start-up renews the ads, as after a friendly played
    /// on its own) sends no close, so the pause it made is lifted here; the game would stay frozen otherwise.
    /// </summary>
    private void DropInterstitial()
    {
        if (interstitialAd == null) return;
        bool onScreen = interstitialAd.State == AdState.Showing;
        interstitialAd.Destroy();
        if (onScreen) ResumeGame();
    }

    private void Write(string text) => Runtime.Log.Write(LogTag + text);

    // ---------------------------------------------------------------- rewarded events

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) => Write("HandleRewardedAdLoaded event received");

    public void HandleRewardedAdFailedToLoad(object? sender, AdErrorEventArgs args) =>
        Write("HandleRewardedAdFailedToLoad event received with message: " + args.Message);

    public void HandleRewardedAdOpening(object? sender, EventArgs args)
    {
        Write("HandleRewardedAdOpening event received");
        PauseGame();
    }

    public void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args)
    {
        Write("HandleRewardedAdFailedToShow event received with message: " + args.Message);
        ResumeGame();
        MainManager.Instance.isVideoFailed = true;
    }

    public void HandleUserEarnedReward(object? sender, RewardEventArgs args)
    {
        Write("HandleRewardedAdRewarded event received for " + args.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + args.Type);
        ResumeGame();
        MainManager.Instance.isVideoCompleted = true;
    }

    public void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        Write("HandleRewardedAdClosed event received");
        ResumeGame();
        MainManager.Instance.isVideoFailed = true;
        SetupRewardedAd();
    }

    // ---------------------------------------------------------------- interstitial events

    public void HandleOnInterstitialAdLoaded(object? sender, EventArgs args) => Write("HandleOnInterstitialAdLoaded event received");

    public void HandleOnInterstitialAdFailedToLoad(object? sender, AdErrorEventArgs args) =>
        Write("HandleOnInterstitialAdFailedToLoad event received with message: " + args.Message);

    public void HandleOnInterstitialAdOpened(object? sender, EventArgs args)
    {
        Write("HandleOnInterstitialAdOpened event received");
        PauseGame();
    }

    public void HandleOnInterstitialAdClosed(object? sender, EventArgs args)
    {
        Write("HandleOnInterstitialAdClosed event received");
        ResumeGame();
        SetupInterstitialAd();
    }

    public void HandleOnInterstitialAdLeavingApplication(object? sender, EventArgs args)
    {
        Write("HandleOnInterstitialAdLeavingApplication event received");
        ResumeGame();
    }
}
