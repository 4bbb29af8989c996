using Voltaro.Engine.Platform;
using Voltaro.Engine.Ui;

namespace Voltaro.Engine.Tests.Platform;

/// <summary>The platform's own screens speak the device language, as a phone's system screens do.</summary>
public sealed class PlatformLanguageTests
{
    public static TheoryData<string, string, string, string, string, string> Languages => new()
    {
        // language, ad badge, countdown at 3 s, banner, leaderboard title, own row
        { "English", "Ad", "Close in 3 s", "Welcome, Player", "Leaderboard", "Player (you)" },
        { "Turkish", "Reklam", "Kapanmasına 3 sn", "Hoş geldin, Player", "Skor Tablosu", "Player (sen)" },
        { "Japanese", "広告", "あと3秒で閉じる", "ようこそ、Playerさん", "ランキング", "Player（あなた）" },
        { "German", "Ad", "Close in 3 s", "Welcome, Player", "Leaderboard", "Player (you)" },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Ads_banner_and_leaderboard_show_their_captions_in_the_device_language(
        string language, string badge, string countdown, string welcome, string title, string own)
    {
        using var host = PlatformFixture.Host(language: language);
        var p = PlatformServices.Of(host.Runtime);
        var texts = PlatformTexts.For(language);

        bool signedIn = false;
        p.GameServices.Authenticate((ok, _) => signedIn = ok);
        Assert.True(host.RunUntil(() => signedIn, 5f));
        Assert.Equal(welcome, Text(host, "Platform Banner Text"));

        p.Config.Primary.Interstitial.ShowSeconds = 3f;
        var ad = p.AdStream.CreateInterstitial("unit");
        ad.LoadAd(new AdRequest());
        Assert.True(host.RunUntil(ad.IsLoaded, 5f));
        ad.Show();
        host.RunFrames(1);
        Assert.Equal(badge, Text(host, "Platform Ad Badge"));
        Assert.Equal(countdown, Text(host, "Platform Ad Timer"));
        Assert.True(host.RunUntil(() => host.Find(AdOverlayNames.Close) != null, 10f));
        Assert.Equal(texts.Close, Text(host, AdOverlayNames.Close + " Label"));
        Assert.True(host.Click(AdOverlayNames.Close));
        host.RunFrames(1);

        p.GameServices.ReportScore(1200, "Leaderboard", (_, _) => { });
        host.RunFrames(1);
        p.GameServices.ShowLeaderboard("Leaderboard", TimeScope.AllTime, _ => { });
        host.RunFrames(1);
        Assert.Equal(title, Text(host, "Platform Leaderboard Title"));
        Assert.Equal(texts.AllTime, Text(host, "Platform Leaderboard Scope"));
        Assert.Equal(own, Text(host, "Platform Leaderboard Row1 Name"));
        Assert.Equal(texts.Done, Text(host, "Platform Leaderboard Close Label"));
    }

    private static string Text(TestHost host, string name) =>
        (host.Find(name) ?? throw new Xunit.Sdk.XunitException("no active " + name)).GetComponent<Label>()!.Text;
}
