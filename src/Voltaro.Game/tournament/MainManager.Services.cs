// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Voltaro.Game.Services;

namespace Voltaro.Game.Tournament;

// The platform services as the tournament meets them: start-up, the best score, the interstitial after a match.
public partial class MainManager
{
    partial void InitPlatformServices()
    {
        MCPrimaryAdsManager.Instance.Init();
        MCFallbackAdsManager.Instance.Setup();
        MCGameServicesManager.Instance.Init();
    }

    partial void ReportBestScore(int score) => MCGameServicesManager.Instance.ReportScore(score);

    /// <summary>The interstitial request of the next button after a match.</summary>
    public void ShowFullAd()
    {
        Runtime.Log.Write("ShowFullAd");
        MCPrimaryAdsManager.Instance.ShowInterstitialAd();
    }

}
