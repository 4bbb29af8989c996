/*
 * Checks the share and more-games buttons, from the text or address they choose to what reaches
 * the platform. ShareText is tested alone as a pure function, then the same wording is followed
 * through the sheet, the clipboard and the saved picture. The last test checks the build settings
 * that the others take their expected addresses from.
 */
using Voltaro.Game.Services;

namespace Voltaro.Game.Tests.Services;

public sealed class ShareAndMoreTests
{
    private const string Link = "https://store.example/voltaro";

    /// <summary>
    /// Covers a repeated placeholder, a template with none, a number that must stay free of digit
    /// grouping, and a negative score that keeps its sign.
    /// </summary>
    [Theory]
    [InlineData("I got [POINT] points in VOLTARO! [LINK]", 1370, "I got 1370 points in VOLTARO! " + Link)]
    [InlineData("[POINT] and again [POINT]", 1234567, "1234567 and again 1234567")]
    [InlineData("No placeholders", 50, "No placeholders")]
    [InlineData("[POINT]", -40, "-40")]
    public void The_share_text_has_the_score_for_every_point_and_the_store_link(string template, long score, string expected) =>
        Assert.Equal(expected, ShareClick.ShareText(template, score, Link));

    [Fact]
    public void The_share_button_opens_the_sheet_with_the_message_and_logs_how_it_closed()
    {
        using var s = new ServicesHost();
        // Template and score are set before the click because the sheet's message is made from
        // them; the link comes from the current settings.
        s.Main.strShare = "I got [POINT] points in VOLTARO! [LINK]";
        s.Main.iScore = 1370;
        int mark = s.Log.Count;
        Assert.True(s.Host.Click(ServicesHost.ShareButton));
        Assert.Equal("Share Click", s.Log[mark]);
        string expected = "I got 1370 points in VOLTARO! " + PlatformSettings.Current.StoreLink;
        Assert.Equal(expected, s.Text("Platform Share Message"));
        Assert.True(s.Host.Click("Platform Share Save"));
        Assert.Equal(expected, s.Platform.ClipboardText);
        // The host makes a new data directory for this test, so the single picture can only come
        // from this save.
        Assert.Single(Directory.GetFiles(Path.Combine(s.DataDir, "shares"), "*.png"));
        Assert.True(s.Host.Click("Platform Share Done"));
        s.Host.RunFrames(1);
        // Compares the whole tail of the log, so a line added by saving, or a second closing
        // report, would fail here.
        Assert.Equal(["Share Click", "Finished sharing", "Share Result = Closed"], s.Log.Skip(mark));
        // The screenshot the sheet showed is gone with it.
        Assert.DoesNotContain(s.Runtime.Resources.Images.Keys, k => k.StartsWith("platform_share_shot_", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Japanese", "japanese")]
    [InlineData("Turkish", "turkish")]
    [InlineData("French", "default")]
    [InlineData("English", "default")]
    public void More_games_opens_the_page_of_the_device_language(string language, string page)
    {
        using var s = new ServicesHost(language: language);
        int mark = s.Log.Count;
        Assert.True(s.Host.Click(ServicesHost.MoreButton));
        var pages = PlatformSettings.Current.MoreGames;
        // French and English have no page of their own and take the default arm.
        string expected = page switch { "japanese" => pages.Japanese, "turkish" => pages.Turkish, _ => pages.Default };
        // The list must hold this one address, so opening a page twice fails too.
        Assert.Equal([expected], s.Opened);
        // Unlike the share button, this one logs nothing when clicked.
        Assert.Equal(mark, s.Log.Count);
    }

    [Fact]
    public void The_builds_settings_give_every_address_and_the_primary_interstitial_unit()
    {
        var p = PlatformSettings.Current;
        Assert.All(new[] { p.StoreLink, p.MoreGames.Japanese, p.MoreGames.Turkish, p.MoreGames.Default },
            url => Assert.True(Uri.TryCreate(url, UriKind.Absolute, out var u) && u.Scheme == Uri.UriSchemeHttps, url));
        // The three pages must differ, or the language test would pass even when the wrong one
        // opened.
        Assert.Equal(3, new[] { p.MoreGames.Japanese, p.MoreGames.Turkish, p.MoreGames.Default }.Distinct().Count());
        Assert.NotEmpty(p.InterstitialAdUnitId);
        Assert.Empty(p.RewardedAdUnitId);
        Assert.Matches("^[0-9]+$", p.FallbackGameId);
    }
}
