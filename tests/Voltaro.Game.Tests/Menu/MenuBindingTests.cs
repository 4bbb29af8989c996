/*
 * Checks what the manager holds once the menu is up: its widget references, the team flags, the
 * audio sources and the panels left visible. The tests start a MenuHost, click objects by name and
 * then read the manager's fields, the active objects and the log. Some of them bring the menu up a
 * second time, by loading its scene or by playing a match, because the manager lives on while the
 * menu's own script starts again.
 */
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
using Voltaro.Game.Scenes;
using Voltaro.Game.Tests.Tournament;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Tests.Menu;

public class MenuBindingTests
{
    /// <summary>
    /// Climbs from the component's own object through its parents, so a component that sits on the
    /// panel itself counts as under it. A null component gives false, which makes an unbound field
    /// fail just like one bound in the wrong panel.
    /// </summary>
    private static bool Under(Component? c, string panel)
    {
        for (var go = c?.GameObject; go != null; go = go.Parent)
            if (go.Name == panel) return true;
        return false;
    }

    [Fact]
    public void InitGUI_binds_the_group_panels_widgets_not_the_brackets_or_the_next_match_panel()
    {
        using var h = new MenuHost();
        var m = h.Manager;
        var groupWidgets = new Component?[]
        {
            m.lblGroup, m.lblTeam1, m.lblTeam4, m.sFlag1, m.sFlag4, m.lblPoint, m.lblPoint4, m.lblWin1, m.lblDraw2, m.lblLose3,
            m.lblAdv, m.lblAdv4, m.lblNext, m.sMatch1_Flag1, m.sMatch1_Flag2, m.lblMatch1, m.sMatch2_Flag1, m.sMatch2_Flag2, m.lblMatch2,
        };
        Assert.All(groupWidgets, w => Assert.True(Under(w, MenuObjects.Groups), w + " is not in the group panel"));
        Assert.Equal(MenuObjects.Endpopup, m.m_Endpopup!.Name);
        Assert.True(Under(m.lblEndScore, MenuObjects.Endpopup) && Under(m.lblBestScore, MenuObjects.Endpopup) && Under(m.lblEndResult, MenuObjects.Endpopup));
        Assert.Equal("0", m.lblEndScore!.Text);
        // The object that gets shown or hidden for a best score is the label's own, so switching
        // it also switches the text.
        Assert.Same(m.lblBestScore!.GameObject, m.m_BestscoreObject);
        Assert.Equal(MenuObjects.FxEffect, m.m_EndEffectObject!.Name);
        Assert.NotNull(m.m_MusicSource);
        Assert.Same(h.Runtime.FindIncludingInactive(MenuObjects.MenuScript)!.GetComponent<Voltaro.Engine.Audio.AudioSource>(), m.m_SoundSource);
        Assert.NotNull(m.m_ClickSound);

        // After binding and the first view: the title only, the popups and the effect hidden.
        Assert.Equal("Menu", h.ActivePanels());
        foreach (var hidden in new[] { MenuObjects.Endpopup, MenuObjects.Settings, MenuObjects.FxEffect, MenuObjects.LabelBestScore })
            Assert.False(h.IsActive(hidden), hidden + " is visible");
    }

    [Fact]
    public void The_first_step_uncovers_the_tournament_backdrop_for_good()
    {
        using var h = new MenuHost();
        // Both backdrops are active at first. The first step only hides Background, and
        // Background2 stays active throughout.
        Assert.True(h.IsActive(MenuObjects.Background) && h.IsActive(MenuObjects.Background2));
        h.Click(MenuObjects.BtnStart);
        Assert.False(h.IsActive(MenuObjects.Background));
        Assert.True(h.IsActive(MenuObjects.Background2));
        // A reloaded menu swaps again at its first step, which the resumed tournament takes at once.
        h.Click("Team2");
        h.PlayMatch(0, 0);
        Assert.False(h.IsActive(MenuObjects.Background));
        Assert.True(h.IsActive(MenuObjects.Background2));
    }

    [Fact]
    public void The_flags_of_the_team_buttons_become_the_teams_flags()
    {
        using var h = new MenuHost();
        var m = h.Manager;
        // Flags, teams and sprite names share one index from 0 to 31. A missing or reordered
        // button would shift that index and give teams the flag of another.
        Assert.Equal(32, m.TeamFlags.Count);
        Assert.Equal(Voltaro.Game.Art.ArtCatalog.FlagSpriteName(0), m.TeamFlags[0]);
        Assert.Equal(Voltaro.Game.Art.ArtCatalog.FlagSpriteName(31), m.TeamFlags[31]);
        Assert.Equal(m.TeamFlags, m.Teams.Select(t => t.flag!));
        Assert.All(m.TeamFlags, f => Assert.NotNull(h.Runtime.Resources.GetImage(f)));
    }

    [Fact]
    public void The_manager_is_one_kept_object_that_survives_menu_reloads()
    {
        using var h = new MenuHost();
        var m = h.Manager;
        Assert.True(m.GameObject.Scene.IsKeptScene);
        Assert.Equal(MainManager.ObjectName, m.GameObject.Name);
        // Loading the scene by hand restarts the menu script but not the manager, hence one
        // manager start and two menu starts in the log. The two frames let the load take effect
        // before the checks.
        h.Runtime.Scenes.Load(MainManager.MenuSceneName);
        h.Host.RunFrames(2);
        Assert.Same(m, MainManager.Instance);
        Assert.Single(h.Log, l => l == "MainManager Start");
        Assert.Equal(2, h.Log.Count(l => l == "MenuScript Start"));
    }

    [Fact]
    public void Each_team_button_picks_its_own_team_through_the_hit_test()
    {
        // Steps of 9 sample the grid at indexes 0, 9, 18 and 27, which are the buttons Team1,
        // Team10, Team19 and Team28.
        for (int i = 0; i < 32; i += 9)
        {
            // A new host for each pick keeps an earlier choice from carrying over into the next.
            using var h = new MenuHost();
            h.Click(MenuObjects.BtnStart);
            h.Click("Team" + (i + 1));
            Assert.Equal(i, h.Manager.iSelectedTeam);
            Assert.Equal(Constants.Teams_en[i], h.Manager.strSelectedTeam);
            Assert.Contains($"Choose Team: {i} {Constants.Teams_en[i]}", h.Log);
        }
    }

    [Fact]
    public void Settings_opens_over_the_title_and_closing_restores_exactly_what_it_hid()
    {
        using var h = new MenuHost();
        string[] hidden = { MenuObjects.Title, MenuObjects.BtnStart, MenuObjects.BtnMore, MenuObjects.BtnSettings };
        h.Click(MenuObjects.BtnSettings);
        Assert.True(h.IsActive(MenuObjects.Settings));
        Assert.All(hidden, n => Assert.False(h.IsActive(n)));
        // The leaderboard button stays, but under the settings shade it cannot be pressed.
        var under = h.Runtime.Ui.HitTest(Voltaro.Engine.Ui.UiSystem.RectOf(h.Host.Find(MenuObjects.BtnLeaderboard)!).Center);
        Assert.NotEqual(MenuObjects.BtnLeaderboard, under?.Name);
        h.Click(MenuObjects.BtnClose);
        Assert.False(h.IsActive(MenuObjects.Settings));
        Assert.All(hidden, n => Assert.True(h.IsActive(n)));
        // Reading from mark 0 covers the whole log, so a second open or close line would fail the
        // comparison.
        Assert.Equal(new[] { "Settings Click", "Settings Close Click" }, h.LinesSince(0, "Settings"));
    }
}
