/*
 * Checks what the end popup shows and what becomes of the stored best score when a tournament
 * ends. Each test seeds the settings before the menu loads, puts a score in iScore, calls GameOver
 * with true for a title or false for a loss, then reads the labels, the settings or the settings
 * file.
 */
using Voltaro.Game.Scenes;
using Voltaro.Game.Tests.Tournament;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Tests.Menu;

public class BestScoreTests
{
    // final score, stored best (null = none), shown score, best line visible, best line text, stored afterwards (null = none)
    [Theory]
    [InlineData(-40L, null, "0", false, "", null)]
    [InlineData(-40L, 500, "0", true, "BEST SCORE: 500", 500)]
    [InlineData(0L, 0, "0", false, "", 0)]
    [InlineData(120L, null, "120", false, "", 120)]
    [InlineData(500L, 500, "500", false, "", 500)]
    [InlineData(499L, 500, "499", true, "BEST SCORE: 500", 500)]
    [InlineData(501L, 500, "501", false, "", 501)]
    [InlineData(5_000_000_000L, 500, "5000000000", false, "", int.MaxValue)]
    public void A_lost_tournament_shows_the_score_and_keeps_the_best(long score, int? best, string shown, bool bestVisible,
        string bestText, int? stored)
    {
        // A null best leaves the key unset, which the rows keep apart from a stored 0.
        using var h = new MenuHost(beforeLoad: rt => { if (best is int b) rt.Settings.SetInt(MainManager.HighScoreKey, b); });
        var m = h.Manager;
        m.iScore = score;
        m.GameOver(false);
        Assert.True(h.IsActive(MenuObjects.Endpopup));
        // A negative score is shown as 0 and, with no best held, stores nothing; 5,000,000,000 is
        // shown whole though the stored value stops at int.MaxValue.
        Assert.Equal(shown, m.lblEndScore!.Text);
        Assert.Equal("YOU LOST", m.lblEndResult!.Text);
        Assert.Equal(bestVisible, h.IsActive(MenuObjects.LabelBestScore));
        if (bestVisible) Assert.Equal(bestText, m.lblBestScore!.Text);
        // HasKey is asked first so that a missing key compares as null rather than as whatever
        // GetInt returns for it.
        Assert.Equal(stored, h.Runtime.Settings.HasKey(MainManager.HighScoreKey) ? h.Runtime.Settings.GetInt(MainManager.HighScoreKey) : null);
        Assert.False(h.IsActive(MenuObjects.FxEffect));
    }

    // What the file held, the score before the title's 1000, what the file holds after the end popup.
    [Theory]
    [InlineData("900000.0", 1990L, "900000.0")]
    [InlineData("3000000000", 5_000_000_000L, "3000000000")]
    [InlineData("\"5000\"", 1990L, "\"5000\"")]
    [InlineData("\"5000\"", 6000L, "7000")]
    public void A_tournaments_end_never_lowers_a_best_score_the_game_cannot_read(string held, long score, string after)
    {
        using var h = new MenuHost(beforeLoad: rt =>
        {
            // Written as raw JSON, because SetInt takes only an int and could not be handed a
            // fraction, a quoted number or one beyond int. Reload then makes the settings take up
            // the edited file.
            File.WriteAllText(rt.Settings.FilePath, "{\"HIGHSCORE\": " + held + ", \"MUSIC\": 1}");
            rt.Settings.Reload();
        });
        h.Manager.iScore = score;
        // The title's 1000 counts before the comparison: 1990 becomes 2990 and leaves "5000"
        // alone, while 6000 becomes 7000 and replaces it. The 5,000,000,000 row can store at most
        // int.MaxValue, still below the 3000000000 held.
        h.Manager.GameOver(true);
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(h.Runtime.Settings.FilePath));
        // Raw text is compared, so a kept value must be untouched down to its quotes or its ".0".
        Assert.Equal(after, doc.RootElement.GetProperty(MainManager.HighScoreKey).GetRawText());
        Assert.Equal(1, doc.RootElement.GetProperty("MUSIC").GetInt32());
    }

    [Fact]
    public void A_score_equal_to_the_best_is_stored_again()
    {
        using var h = new MenuHost(beforeLoad: rt => rt.Settings.SetInt(MainManager.HighScoreKey, 900));
        var path = h.Runtime.Settings.FilePath;
        // With the file deleted first, finding it afterwards proves that GameOver wrote it, even
        // though the best did not change.
        File.Delete(path);
        h.Manager.iScore = 900;
        h.Manager.GameOver(false);
        Assert.True(File.Exists(path), "the best score was not written again");
        Assert.Contains("900", File.ReadAllText(path));
    }

    [Fact]
    public void The_title_adds_1000_and_the_next_tournament_reads_the_new_best()
    {
        using var h = new MenuHost(beforeLoad: rt => rt.Settings.SetInt(MainManager.HighScoreKey, 1500));
        var m = h.Manager;
        m.iScore = 800;
        m.GameOver(true);
        Assert.Equal(("1800", "YOU WIN!"), (m.lblEndScore!.Text, m.lblEndResult!.Text));
        Assert.True(h.IsActive(MenuObjects.FxEffect));
        // The manager still holds the old best while the popup is open; 800 + 1000 = 1800 reaches
        // iHighScore only once the home button has been clicked.
        Assert.Equal(1500, m.iHighScore);
        h.Click(MenuObjects.BtnHome);
        Assert.False(h.IsActive(MenuObjects.Endpopup));
        Assert.Equal(1800, m.iHighScore);
        Assert.Contains("Highscore: 1800", h.Log);
    }
}
