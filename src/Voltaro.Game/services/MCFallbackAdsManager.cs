// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Voltaro.Engine;
using Voltaro.Platform;
using Voltaro.Engine.Scenes;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Services;

/// <summary>The fallback video network: placement "video" for interstitial requests, "rewardedVideo" for rewarded ones.</summary>
public sealed class MCFallbackAdsManager : Behaviour, IReelCastListener
{
    public const string ObjectName = "Fallback Ads Manager";
    // The network's name in capitals: "REELCAST: ".
    public static readonly string LogTag = ReelCastSdk.NetworkName.ToUpperInvariant() + ": ";
    public const string VideoPlacement = "video", RewardedPlacement = "rewardedVideo";

    /// <summary>
    /// Both values are written by the first pause of an ad and read back by the resume, so they
    /// mean something only while _pause.IsPaused is true.
    /// </summary>
    public float lastAudioVolume;
    public float lastTimeScale;
    /// <summary>
    /// Kind of the latest request. OnAdsDidFinish decides by this flag, not by the placement it is
    /// given, whether to report a result to MainManager.
    /// </summary>
    public bool isRewarded;

    private static MCFallbackAdsManager? instance;
    private readonly AdPause _pause = new();

    public static MCFallbackAdsManager Instance => Singleton.Resolve(ref instance, ObjectName);

    private ReelCastSdk Sdk => PlatformServices.Of(Runtime).ReelCast;

    public void Init() => Setup();

    public void Setup()
    {
        MCPrimaryAdsManager.UseHouseAd(PlatformServices.Of(Runtime));
        // Once the network reports itself initialised, a repeated Setup adds no second listener.
        // The listener goes in before Initialize, so callbacks raised during initialisation can
        // reach it.
        if (Sdk.IsSupported() && !Sdk.IsInitialized)
        {
            Sdk.AddListener(this);
            Sdk.Initialize(PlatformSettings.Current.FallbackGameId, testMode: false);
        }
    }

    /// <summary>
    /// The fields go by ref because AdPause fills them, and only on the first pause: with volume
    /// 0.8, a second pause still leaves 0.8 saved, not the 0 now playing.
    /// </summary>
    public void PauseGame() => _pause.Pause(Runtime, ref lastAudioVolume, ref lastTimeScale);

    public void ResumeGame() => _pause.Resume(Runtime, lastAudioVolume, lastTimeScale);

    /// <summary>While this manager's ad holds the game, the volume its close gives back; false when no ad holds it.</summary>
    internal static bool SetVolumeAfterAd(float volume)
    {
        var m = Singleton.Existing(instance);
        if (m == null || !m._pause.IsPaused) return false;
        // Changes only what ResumeGame will restore; the master volume itself stays at 0 until the
        // ad ends.
        m.lastAudioVolume = volume;
        return true;
    }

    public void ShowInterstitialAd()
    {
        isRewarded = false;
        if (Sdk.IsReady(VideoPlacement)) Sdk.Show(VideoPlacement);
    }

    public void ShowRewardedAd()
    {
        isRewarded = true;
        // With no ad ready no callback will follow, so the failure is flagged here at once. An
        // interstitial in the same case is silently dropped.
        if (Sdk.IsReady(RewardedPlacement)) Sdk.Show(RewardedPlacement);
        else MainManager.Instance.isVideoFailed = true;
    }

    public void OnAdsReady(string placementId) => Runtime.Log.Write("OnAdsReady: " + placementId);

    public void OnAdsDidError(string message) => Runtime.Log.Write("OnAdsDidError: " + message);

    public void OnAdsDidStart(string placementId)
    {
        Runtime.Log.Write("OnAdsDidStart: " + placementId);
        // Pausing here rather than at Show keeps the game running if the ad never starts.
        PauseGame();
    }

    public void OnAdsDidFinish(string placementId, ShowResult showResult)
    {
        Runtime.Log.Write("OnAdsDidFinish: " + placementId + " " + showResult.ToString());
        switch (showResult)
        {
            case ShowResult.Failed:
                Runtime.Log.Write(LogTag + "The ad failed to be shown.");
                if (isRewarded) MainManager.Instance.isVideoFailed = true;
                break;
            case ShowResult.Skipped:
                Runtime.Log.Write(LogTag + "The ad was skipped before reaching the end.");
                if (isRewarded) MainManager.Instance.isVideoFailed = true;
                break;
            case ShowResult.Finished:
                Runtime.Log.Write(LogTag + "The ad was successfully shown.");
                if (isRewarded) MainManager.Instance.isVideoCompleted = true;
                break;
        }
        // Reached for every result; after a failure with no start before it, AdPause has nothing
        // recorded and changes nothing.
        ResumeGame();
    }
}
