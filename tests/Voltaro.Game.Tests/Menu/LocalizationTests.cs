/*
 * Starts the menu under different device languages and checks that captions, team names and sprite
 * names follow. Each test builds its own MenuHost with a fixed language, then compares the
 * manager's strings with expected texts and with the widgets that display them. The lookup helpers
 * at the end search by object name, and two of them include inactive objects, because widgets such
 * as the team grid are hidden while the title shows.
 */
using Voltaro.Engine.Ui;
using Voltaro.Game.Scenes;
using Voltaro.Game.Tests.Tournament;

namespace Voltaro.Game.Tests.Menu;

public class LocalizationTests
{
    // language, group caption, choose-team label, score label, more-games art, title art, first team name, share text start
    [Theory]
    [InlineData("English", "GROUP ", "CHOOSE TEAM", "SCORE", "moregames", "menu", "Algeria", "I got [POINT]")]
    [InlineData("German", "GROUP ", "CHOOSE TEAM", "SCORE", "moregames", "menu", "Algeria", "I got [POINT]")]
    [InlineData("Turkish", "GRUP ", "TAKIM SEC", "SKOR", "moregames_tr", "menu_Turkish", "Cezayir", "VOLTARO oyununda")]
    [InlineData("Japanese", "GROUP ", "CHOOSE TEAM", "SCORE", "moregames_ja", "menu_Japanese", "Algeria", "VOLTAROで")]
    public void The_device_language_picks_texts_names_and_artwork(string lang, string group, string choose, string score,
        string more, string title, string firstTeam, string share)
    {
        using var h = new MenuHost(language: lang);
        var m = h.Manager;
        // German has no texts of its own and gets the same values as English. Japanese changes the
        // artwork and the share text but keeps the English captions and team names, so a language
        // can be covered in part.
        Assert.Equal(lang, m.strLang);
        Assert.Equal(lang == "Japanese", m.bForJapan);
        Assert.Equal(group, m.strGroup);
        Assert.StartsWith(share, m.strShare);
        Assert.Equal(firstTeam, m.Teams[0].name);
        Assert.Equal(more, SpriteOf(h, MenuObjects.BtnMore));
        Assert.Equal(title, SpriteOf(h, MenuObjects.Title));
        Assert.Equal(choose, LabelAnywhere(h, MenuObjects.LabelChooseTeam).Text);
        Assert.Equal(score, LabelAnywhere(h, MenuObjects.LabelScoreText).Text);
        // This caption has no column in the table. It is compared with the manager's own string,
        // whose Turkish wording the next test pins down.
        Assert.Equal(m.strNextMatches, LabelAnywhere(h, MenuObjects.LabelNext).Text);

        // Every sprite the scene names after the language exists in the art.
        foreach (var name in new[] { MenuObjects.Title, MenuObjects.Title2, MenuObjects.Loading, MenuObjects.BtnStart, MenuObjects.BtnMore, MenuObjects.SettingsBg })
            Assert.NotNull(h.Runtime.Resources.GetImage(SpriteAnywhere(h, name)));
        h.AssertNoExceptions();
    }

    [Fact]
    public void Turkish_fills_every_caption_and_the_team_grid_in_turkish()
    {
        using var h = new MenuHost(language: "Turkish");
        var m = h.Manager;
        // These captions are spelled with plain letters, as in CEYREK, while the share text below
        // does use Turkish ones. The comparison is exact, so changing the spelling of either means
        // changing it here too.
        Assert.Equal(
            new[] { "SKOR", "EN IYI SKOR: ", "SON 16", "CEYREK FINAL", "YARI FINAL", "FINAL", "KAZANDIN!", "KAYBETTIN", "SONUC", "SONUCLAR", "SON SONUCLAR", "SONRAKI MACLAR" },
            new[] { m.strScore, m.strBestScore, m.strRound16, m.strQuarter, m.strSemi, m.strFinal, m.strWin, m.strLost, m.strResult, m.strResults, m.strLastResult, m.strNextMatches });
        Assert.Equal("VOLTARO oyununda [POINT] puan aldım! [LINK]", m.strShare);
        Assert.Equal("Guney Kore", LabelAnywhere(h, "Label - TeamName27").Text);
        h.Click(MenuObjects.BtnStart);
        // Button names count from 1, so Team30 picks index 29 of the team list.
        h.Click("Team30");
        Assert.Equal("Turkiye", m.strSelectedTeam);
        Assert.StartsWith("GRUP ", m.lblGroup!.Text);
    }

    [Fact]
    public void The_language_is_applied_again_when_the_menu_comes_back()
    {
        using var h = new MenuHost(language: "Turkish");
        h.Click(MenuObjects.BtnStart);
        h.Click("Team1");
        // Playing a match leaves the menu and returns to it, so the language has to reach the
        // widgets a second time. The label that first announced the next matches now carries the
        // caption for the last results.
        h.PlayMatch(1, 0);
        Assert.Equal("moregames_tr", SpriteAnywhere(h, MenuObjects.BtnMore));
        Assert.Equal("SON SONUCLAR", h.LabelOf(MenuObjects.LabelNext).Text);
    }

    private static string SpriteOf(MenuHost h, string name) => h.Host.Find(name)!.GetComponent<Sprite>()!.SpriteName!;

    /// <summary>
    /// Inactive objects are searched as well. A missing object or sprite component isn't reported
    /// by name: it ends the test with a null reference exception.
    /// </summary>
    private static string SpriteAnywhere(MenuHost h, string name) =>
        h.Runtime.FindIncludingInactive(name)!.GetComponent<Sprite>()!.SpriteName!;

    private static Label LabelAnywhere(MenuHost h, string name) => h.Runtime.FindIncludingInactive(name)!.GetComponent<Label>()!;
}
