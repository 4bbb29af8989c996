/*
 * Checks that the platform's banner, ad, leaderboard, share sheet and rating prompt take their
 * captions from the host's device language. Each test walks one host through the screens in order,
 * running a frame after opening a screen so that its labels can be found by object name. Captions
 * written out in the tables pin the wording itself; the others are compared with PlatformTexts,
 * which pins only that the right text reaches the right label.
 */
using Voltaro.Platform;
using Voltaro.Engine.Ui;

namespace Voltaro.Engine.Tests.Platform;

/// <summary>The platform's own screens speak the device language, as a phone's system screens do.</summary>
public sealed class PlatformLanguageTests
{
    /// <summary>
    /// German stands for a language without captions of its own and must fall back to English, as
    /// French does in the second table.
    /// </summary>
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
        // Signing in finishes through a callback while frames run, so the test steps the host
        // until it arrives. The banner greets the player only after that.
        Assert.True(host.RunUntil(() => signedIn, 5f));
        Assert.Equal(welcome, Text(host, "Platform Banner Text"));

        // Set before the ad is created and shown, so that the countdown starts from the 3 in the
        // expected caption.
        p.Config.Primary.Interstitial.ShowSeconds = 3f;
        var ad = p.AdStream.CreateInterstitial("unit");
        ad.LoadAd(new AdRequest());
        Assert.True(host.RunUntil(ad.IsLoaded, 5f));
        ad.Show();
        // Just one frame, so the countdown still reads 3 when it is checked.
        host.RunFrames(1);
        Assert.Equal(badge, Text(host, "Platform Ad Badge"));
        Assert.Equal(countdown, Text(host, "Platform Ad Timer"));
        // The close button cannot be found at first; it turns up as the ad runs, so the wait has
        // to outlast the three seconds.
        Assert.True(host.RunUntil(() => host.Find(AdOverlayNames.Close) != null, 10f));
        Assert.Equal(texts.Close, Text(host, AdOverlayNames.Close + " Label"));
        Assert.True(host.Click(AdOverlayNames.Close));
        host.RunFrames(1);

        // Reported before the board opens, so that the player has a score there and the own row,
        // marked as "you", is the first.
        p.GameServices.ReportScore(1200, "Leaderboard", (_, _) => { });
        host.RunFrames(1);
        p.GameServices.ShowLeaderboard("Leaderboard", TimeScope.AllTime, _ => { });
        host.RunFrames(1);
        Assert.Equal(title, Text(host, "Platform Leaderboard Title"));
        Assert.Equal(texts.AllTime, Text(host, "Platform Leaderboard Scope"));
        Assert.Equal(own, Text(host, "Platform Leaderboard Row1 Name"));
        Assert.Equal(texts.Done, Text(host, "Platform Leaderboard Close Label"));
    }

    public static TheoryData<string, string, string, string, string, string> SheetLanguages => new()
    {
        // language, share title, cancel, copy and save, rating title, not now
        { "English", "Share", "Cancel", "Copy and save", "Enjoying VOLTARO?", "Not now" },
        { "Turkish", "Paylaş", "Vazgeç", "Kopyala ve kaydet", "VOLTARO hoşuna gitti mi?", "Şimdi değil" },
        { "Japanese", "共有", "キャンセル", "コピーして保存", "VOLTAROを楽しんでいますか？", "後で" },
        { "French", "Share", "Cancel", "Copy and save", "Enjoying VOLTARO?", "Not now" },
    };

    [Theory]
    [MemberData(nameof(SheetLanguages))]
    public void Share_sheet_and_rating_prompt_speak_the_device_language(
        string language, string shareTitle, string cancel, string copy, string ratingTitle, string notNow)
    {
        using var host = PlatformFixture.Host(language: language);
        var p = PlatformServices.Of(host.Runtime);
        var texts = PlatformTexts.For(language);
        // The rating title contains this name, so it is set before the prompt is launched.
        p.AppName = "VOLTARO";

        var sheet = p.CreateShareSheet();
        sheet.Text = "1370";
        sheet.Show(null);
        host.RunFrames(1);
        Assert.Equal(shareTitle, Text(host, "Platform Share Title"));
        Assert.Equal(cancel, Text(host, "Platform Share Cancel Label"));
        Assert.Equal(copy, Text(host, "Platform Share Save Label"));
        // No frame runs between this click and the next checks: the click itself must put up the
        // status and the Done button.
        Assert.True(host.Click("Platform Share Save"));
        // What happened, never where: no path reaches the screen.
        Assert.Equal(texts.SharedTo, Text(host, "Platform Share Status"));
        Assert.Equal(texts.Done, Text(host, "Platform Share Done Label"));
        Assert.True(host.Click("Platform Share Done"));
        host.RunFrames(1);

        var client = p.CreateReviewClient();
        var prepare = client.RequestReviewFlow();
        // The prepared result is handed to the launch below, so the request has to be done first.
        Assert.True(host.RunUntil(() => prepare.IsDone, 2f));
        client.LaunchReviewFlow(prepare.Result!);
        host.RunFrames(1);
        Assert.Equal(ratingTitle, Text(host, "Platform Review Title"));
        Assert.Equal(texts.RateHint, Text(host, "Platform Review Message"));
        Assert.Equal(notNow, Text(host, "Platform Review Later Label"));
        Assert.Equal(texts.Submit, Text(host, "Platform Review Submit Label"));
    }

    /// <summary>
    /// A missing object fails with its name in the message, which tells which screen did not open.
    /// </summary>
    private static string Text(TestHost host, string name) =>
        (host.Find(name) ?? throw new Xunit.Sdk.XunitException("no active " + name)).GetComponent<Label>()!.Text;
}
