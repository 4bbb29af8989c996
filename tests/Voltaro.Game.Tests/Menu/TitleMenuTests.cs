/*
 * Plays through leaving the game from the title menu, and through the sign-in toast's path across
 * the title, the match and the team choice. The quit tests press the pause button, which stands
 * for Esc, and check which layer reacts: the question, the settings panel, the controls screen or
 * nothing. The toast tests advance simulated time step by step and compare canvas rectangles, so
 * they depend on the toast's timing as well as its place. Rectangles are in canvas units with Y
 * growing downwards.
 */
using System.Text.Json;
using Voltaro.Engine.Input;
using Voltaro.Engine.Ui;
using Voltaro.Game.Scenes;
using Voltaro.Game.Tests.Play;
using Voltaro.Game.Tests.Tournament;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Tests.Menu;

/// <summary>The title menu's way out, and the sign-in toast that comes up over it at start-up.</summary>
public sealed class TitleMenuTests
{
    [Theory]
    [InlineData("English", "Quit VOLTARO?", "YES", "NO")]
    [InlineData("Turkish", "VOLTARO'dan çıkılsın mı?", "EVET", "HAYIR")]
    [InlineData("Japanese", "VOLTAROを終了しますか？", "はい", "いいえ")]
    public void The_quit_button_and_Esc_ask_first_and_no_or_Esc_go_back(string language, string question, string yes, string no)
    {
        using var h = new MenuHost(language: language);
        h.Click(MenuObjects.BtnQuit);
        Assert.Equal(question, h.LabelOf(MenuObjects.LabelQuit).Text);
        Assert.Equal(yes, h.Host.Find(MenuObjects.BtnQuitYes)!.Transform.Find("Caption")!.GameObject.GetComponent<Label>()!.Text);
        Assert.Equal(no, h.Host.Find(MenuObjects.BtnQuitNo)!.Transform.Find("Caption")!.GameObject.GetComponent<Label>()!.Text);
        h.Click(MenuObjects.BtnQuitNo);
        Assert.False(h.IsActive("QuitPopup"));

        h.Host.TapButton(InputNames.Pause);
        Assert.True(h.IsActive("QuitPopup"));
        // The question covers the title menu: its buttons take no click.
        h.Host.ClickAt(Rect(h.Host, MenuObjects.BtnStart).Center);
        h.Host.RunFrames(1);
        // A click that got through to the start button would have moved the state on to
        // ChooseTeam.
        Assert.Equal(MainManager.GameState.Menu, h.Manager.m_GameState);
        // The same button that opened the question now closes it, and the run goes on: Esc must
        // never count as a yes.
        h.Host.TapButton(InputNames.Pause);
        Assert.False(h.IsActive("QuitPopup"));
        Assert.True(h.IsActive(MenuObjects.Menu));
        Assert.False(h.Runtime.Quit);
    }

    [Fact]
    public void Esc_closes_the_settings_panel_and_asks_nothing_away_from_the_title()
    {
        using var h = new MenuHost();
        h.Click(MenuObjects.BtnSettings);
        // The press is used up by the open panel; were it also passed on to the title, the quit
        // question would appear at once.
        h.Host.TapButton(InputNames.Pause);
        Assert.False(h.IsActive(MenuObjects.Settings));
        Assert.False(h.IsActive("QuitPopup"));
        Assert.True(h.IsActive(MenuObjects.BtnStart));

        h.Click(MenuObjects.BtnStart);
        Assert.Equal(MainManager.GameState.ChooseTeam, h.Manager.m_GameState);
        h.Host.TapButton(InputNames.Pause);
        Assert.False(h.IsActive("QuitPopup"));
        Assert.False(h.Runtime.Quit);
    }

    [Fact]
    public void Esc_on_the_controls_screen_goes_back_one_step_only()
    {
        using var h = new MenuHost();
        h.Click(MenuObjects.BtnSettings);
        h.Click("btn_controls_screen");
        // The window reports Esc both as a key and as the pause button.
        h.Runtime.Input.KeyWentDown = "Escape";
        h.Host.TapButton(InputNames.Pause);
        // Extra frames give a second, delayed reaction time to show, such as the settings panel
        // closing as well.
        h.Host.RunFrames(2);
        Assert.False(h.IsActive(MenuObjects.ControlsScreen));
        Assert.True(h.IsActive(MenuObjects.Settings));
        Assert.False(h.IsActive("QuitPopup"));
    }

    [Fact]
    public void Yes_writes_the_settings_to_disk_and_ends_the_run()
    {
        using var h = new MenuHost();
        h.Click(MenuObjects.BtnSettings);
        h.Click(MenuObjects.ToggleOn);
        // The panel has to be closed first, since Esc with it open only closes it and the question
        // would not come up.
        h.Click(MenuObjects.BtnClose);
        // The fallback is 1, so a 0 proves that the click was stored.
        Assert.Equal(0, h.Runtime.Settings.GetInt("MUSIC", 1));
        // The file on disk is gone (another program, a user): quitting writes what the game holds.
        string path = h.Runtime.Settings.FilePath;
        File.Delete(path);

        h.Host.TapButton(InputNames.Pause);
        h.Click(MenuObjects.BtnQuitYes);
        Assert.True(h.Runtime.Quit);
        Assert.Contains("Quit", h.Log);
        // Parsing the raw file shows that quitting recreated it as valid JSON, not merely that the
        // value is still held in memory.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        Assert.Equal(0, doc.RootElement.GetProperty("MUSIC").GetInt32());
    }

    /// <summary>
    /// Works only on active objects; naming the missing one makes a failure readable. Check for
    /// activity first where an object may be hidden.
    /// </summary>
    private static CanvasRect Rect(Voltaro.Engine.HeadlessHost host, string name) =>
        UiSystem.RectOf(host.Find(name) ?? throw new Xunit.Sdk.XunitException("no active " + name));

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge do not overlap. One spanning 0 to 10
    /// and another starting at 10 give 10 &lt; 10, which is false.
    /// </summary>
    private static bool Overlap(CanvasRect a, CanvasRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>
    /// Each name must be active while the toast is measured, or the rectangle lookup throws.
    /// </summary>
    private static readonly string[] TitleMenu = [MenuObjects.Title, MenuObjects.BtnStart, MenuObjects.BtnMore, MenuObjects.BtnSettings, MenuObjects.BtnLeaderboard, MenuObjects.BtnQuit];
    private static readonly string[] Hud =
        ["Score Back", "Clock Back", "pause", "btn_gas", "btn_brake", "btn_boost", "btn_handbrake", "btn_respawn", "btn_left", "btn_right"];

    [Fact]
    public void The_sign_in_toast_slides_in_from_the_bottom_clear_of_the_title_art_and_out_again()
    {
        using var h = new MenuHost();
        Assert.True(h.Host.RunUntil(() => h.IsActive("Platform Banner Panel"), 3f));
        Assert.Equal("Welcome, Player", h.LabelOf("Platform Banner Text").Text);
        // It starts below the bottom edge and slides up.
        Assert.True(Rect(h.Host, "Platform Banner Panel").Y > UiSystem.CanvasHeight - 40f);
        // Half a second lets the slide finish, so the rectangle taken next is the resting place
        // that the later checks compare with.
        h.Host.RunSeconds(0.5f);
        var toast = Rect(h.Host, "Platform Banner Panel");
        // At rest the lower edge lies within 30 units of the canvas bottom and not beyond it.
        Assert.InRange(toast.Y + toast.Height, UiSystem.CanvasHeight - 30f, UiSystem.CanvasHeight);
        foreach (var name in TitleMenu) Assert.False(Overlap(toast, Rect(h.Host, name)), "the toast covers " + name);
        // About 2.4 seconds after it appeared, the toast is on its way out: over 10 units lower
        // but still active, as the lookup requires. After another 0.3 seconds it must be inactive.
        h.Host.RunSeconds(1.9f);
        Assert.True(Rect(h.Host, "Platform Banner Panel").Y > toast.Y + 10f);
        h.Host.RunSeconds(0.3f);
        Assert.False(h.IsActive("Platform Banner Panel"));
    }

    [Fact]
    public void The_sign_in_toast_covers_no_control_of_the_match()
    {
        using var m = new MatchHost(state: MainManager.GameState.Groups, fixture: MatchHost.Fixture());
        Assert.True(m.Host.RunUntil(() => m.IsActive("Platform Banner Panel"), 3f));
        m.Host.RunSeconds(0.5f);
        var toast = Rect(m.Host, "Platform Banner Panel");
        foreach (var name in Hud) Assert.False(Overlap(toast, Rect(m.Host, name)), "the toast covers " + name);
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Turkish")]
    [InlineData("Japanese")]
    public void The_sign_in_toast_waits_while_the_team_grid_is_up_and_then_comes_down_clear_of_the_group_table(string language)
    {
        using var h = new MenuHost(language: language);
        // Straight on to the team choice, before the sign-in ends.
        h.Click(MenuObjects.BtnStart);
        // Three seconds is the same limit within which the toast appears on the title, so its
        // absence here means it is being held back.
        h.Host.RunSeconds(3f);
        Assert.False(Shown(h), "the toast came up over the team grid");

        // Choosing a team takes the grid away, which releases the waiting toast.
        h.Click("Team4");
        Assert.True(h.Host.RunUntil(() => Shown(h), 1f), "the toast did not come up once the grid was gone");
        h.Host.RunSeconds(0.5f);
        var toast = Rect(h.Host, "Platform Banner Panel");
        // Here the toast rests near the top edge, at most 30 units down, unlike on the title,
        // where it rests at the bottom.
        Assert.InRange(toast.Y, 0f, 30f);
        foreach (var name in new[] { "GroupsBox", "GroupsRibbon", MenuObjects.BtnPlay, MenuObjects.BtnHome })
            Assert.False(Overlap(toast, Rect(h.Host, name)), "the toast covers " + name);
        h.Host.RunSeconds(2.5f);
        Assert.False(h.IsActive("Platform Banner Panel"));
    }

    // On screen: active and inside the canvas, not parked below or above it.
    private static bool Shown(MenuHost h)
    {
        // Must come before the rectangle is read, because that lookup throws for an inactive
        // object.
        if (!h.IsActive("Platform Banner Panel")) return false;
        var r = Rect(h.Host, "Platform Banner Panel");
        // Being partly visible is enough. A toast 60 high parked at Y -60 ends exactly at 0 and
        // counts as hidden; at -59 it counts as shown.
        return r.Y + r.Height > 0f && r.Y < UiSystem.CanvasHeight;
    }
}
