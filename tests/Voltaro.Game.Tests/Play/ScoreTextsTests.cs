/*
 * Checks the two score lines that ScoreTexts.For gives for a fixture, the compact Hud form and the
 * wider Popup form, against literal strings, so a changed space or cut point fails a row.
 */
using Types;
using Voltaro.Game.Play;

namespace Voltaro.Game.Tests.Play;

public class ScoreTextsTests
{
    private static Match Fixture(string home, string away) =>
        new(0, new Team { name = home }, new Team { name = away });

    // Made ahead (up to nine a side) or built on demand past that, a line reads the same.
    [Theory]
    [InlineData("Brazil", "France", 0, 0, "Brazil  0-0  France", "Brazil   0 - 0   France")]
    [InlineData("Brazil", "France", 9, 3, "Brazil  9-3  France", "Brazil   9 - 3   France")]
    [InlineData("Brazil", "France", 10, 2, "Brazil  10-2  France", "Brazil   10 - 2   France")]
    [InlineData("Brazil", "France", -1, -1, "Brazil  -1--1  France", "Brazil   -1 - -1   France")]
    [InlineData("Netherlands", "South Korea", 1, 12, "Netherlan.  1-12  South Kor.", "Netherlan.   1 - 12   South Kor.")]
    public void A_line_reads_as_the_hud_and_the_end_popup_show_it(string home, string away, int g1, int g2, string hud, string popup)
    {
        // The Netherlands row pins the cutting of long names: eleven characters become the first
        // nine and a dot.
        var texts = ScoreTexts.For(Fixture(home, away));
        Assert.Equal(hud, texts.Hud(g1, g2));
        Assert.Equal(popup, texts.Popup(g1, g2));
    }

    [Fact]
    public void Lines_asked_for_another_fixture_are_that_fixture_s()
    {
        // The later calls ask for other teams at the same 2-1, so a line kept from the earlier
        // fixture would show the wrong names.
        Assert.Equal("Brazil  2-1  France", ScoreTexts.For(Fixture("Brazil", "France")).Hud(2, 1));
        Assert.Equal("Japan  2-1  Ghana", ScoreTexts.For(Fixture("Japan", "Ghana")).Hud(2, 1));
        Assert.Equal("Japan   0 - 3   Ghana", ScoreTexts.For(Fixture("Japan", "Ghana")).Popup(0, 3));
    }
}
