// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Voltaro.Game.Services;

namespace Voltaro.Game.Tournament;

// The platform services as the tournament meets them: start-up, the best score, the interstitial after a match.
public partial class MainManager
{
    // Each on its own: one that fails is logged and the others (sign-in among them) still start.
    partial void InitPlatformServices()
    {
        StartService(nameof(MCPrimaryAdsManager), static () => MCPrimaryAdsManager.Instance.Init());
        StartService(nameof(MCFallbackAdsManager), static () => MCFallbackAdsManager.Instance.Setup());
        StartService(nameof(MCGameServicesManager), static () => MCGameServicesManager.Instance.Init());
    }

    private void StartService(string name, Action start)
    {
        try { start(); }
        catch (Exception ex) { Runtime.Faults.Report("starting " + name, ex); }
    }

    partial void ReportBestScore(int score) => MCGameServicesManager.Instance.ReportScore(score);

    /// <summary>The interstitial request of the next button after a match.</summary>
    public void ShowFullAd()
    {
        Runtime.Log.Write("ShowFullAd");
        MCPrimaryAdsManager.Instance.ShowInterstitialAd();
    }

}
