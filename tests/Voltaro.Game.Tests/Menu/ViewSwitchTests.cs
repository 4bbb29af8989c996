/*
 * Checks which panel the manager leaves visible for each game state, and what HideLater and
 * GameOver do besides. The tests set the manager's state or click their way to a screen, call the
 * manager's method directly and then read the active panels, the log or the list of one-shot
 * sounds.
 */
using Voltaro.Game.Scenes;
using Voltaro.Game.Tests.Tournament;
using static Voltaro.Game.Tournament.MainManager;

namespace Voltaro.Game.Tests.Menu;

public class ViewSwitchTests
{
    /// <summary>
    /// An empty panel name means that no panel may stay active, which is the case while a match is
    /// played and in the End state.
    /// </summary>
    [Theory]
    [InlineData(GameState.Menu, false, MenuObjects.Menu, "SetView: Menu False")]
    [InlineData(GameState.ChooseTeam, false, MenuObjects.Teams, "SetView: ChooseTeam False")]
    [InlineData(GameState.Groups, false, MenuObjects.Groups, "SetView: Groups False")]
    [InlineData(GameState.Groups, true, "", "SetView: Groups True")]
    [InlineData(GameState.Round16, false, MenuObjects.Round16, "SetView: Round16 False")]
    [InlineData(GameState.Quarter, false, MenuObjects.Quarter, "SetView: Quarter False")]
    [InlineData(GameState.Semi, false, MenuObjects.Semi, "SetView: Semi False")]
    [InlineData(GameState.Final, false, MenuObjects.Final, "SetView: Final False")]
    [InlineData(GameState.Final, true, "", "SetView: Final True")]
    [InlineData(GameState.End, false, "", "SetView: End False")]
    public void SetView_leaves_exactly_the_panel_of_the_state(GameState state, bool playMatch, string panel, string line)
    {
        using var h = new MenuHost();
        var m = h.Manager;
        // Start from a screen full of panels, as right after binding.
        foreach (var p in new[] { m.m_Teams, m.m_Groups, m.m_Round16, m.m_Quarter, m.m_Semi, m.m_Final, m.m_Match }) p!.SetActive(true);
        m.m_GameState = state;
        m.bPlayMatch = playMatch;
        int mark = h.Mark;
        m.SetView();
        // The comparison covers all active panels together, so one left over from the screen full
        // of panels fails it even if the right one is showing.
        Assert.Equal(panel, h.ActivePanels());
        Assert.Equal(new[] { line }, h.LinesSince(mark, "SetView"));
    }

    [Fact]
    public void HideLater_clears_the_tournament_panels_and_leaves_no_play_button()
    {
        using var h = new MenuHost();
        h.Click(MenuObjects.BtnStart);
        h.Click("Team7");
        // The play button has to be visible first, or the last check would pass without HideLater
        // having hidden anything.
        Assert.True(h.IsActive(MenuObjects.BtnPlay));
        h.Manager.HideLater();
        Assert.Equal("", h.ActivePanels());
        Assert.False(h.IsActive(MenuObjects.BtnPlay));
    }

    [Fact]
    public void A_title_plays_the_end_clip_and_a_defeat_does_not()
    {
        using var h = new MenuHost();
        var m = h.Manager;
        bool EndPlayed() => h.Runtime.Audio.OneShots.Any(s => s.Clip == m.m_EndSound);
        Assert.NotNull(m.m_EndSound);
        // The defeat goes first: a clip already recorded for a title would make the check for
        // silence fail.
        m.GameOver(false);
        Assert.False(EndPlayed());
        m.GameOver(true);
        Assert.True(EndPlayed());
    }
}
