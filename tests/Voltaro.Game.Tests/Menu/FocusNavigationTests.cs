using System.Numerics;
using Voltaro.Engine.Input;
using Voltaro.Engine.Ui;
using Voltaro.Game.Play;
using Voltaro.Game.Scenes;
using Voltaro.Game.Tests.Play;
using Voltaro.Game.Tests.Tournament;
using Voltaro.Game.Tournament;
using Voltaro.Game.Ui;

namespace Voltaro.Game.Tests.Menu;

/// <summary>The menus by keyboard and pad: where each screen opens its focus, how it moves, and that a press is a click.</summary>
public sealed class FocusNavigationTests
{
    private static void Tap(TestHost h, string button, int framesAfter = 1)
    {
        h.TapButton(button);
        h.RunFrames(framesAfter);
    }

    private static string? Focused(TestHost h) => h.Runtime.Ui.Focus.Current?.Name;

    // After a click the focus is hidden; the first key only shows it.
    private static void FocusOn(TestHost h, string name)
    {
        if (!h.Runtime.Ui.Focus.Visible) Tap(h, InputNames.UiNext);
        Assert.True(h.Runtime.Ui.Focus.Visible);
        h.Runtime.Ui.Focus.Set(h.Find(name)!);
        Assert.Equal(name, Focused(h));
    }

    // How each menu screen is reached with the mouse, from a fresh start.
    private static readonly Dictionary<string, string[]> MenuClicks = new()
    {
        ["title"] = [],
        ["quit question"] = [MenuObjects.BtnQuit],
        ["settings"] = [MenuObjects.BtnSettings],
        ["controls"] = [MenuObjects.BtnSettings, MenuObjects.BtnControlsScreen],
        ["graphics"] = [MenuObjects.BtnSettings, MenuScene.BtnGraphicsScreen],
        ["move buttons"] = [MenuObjects.BtnSettings, MenuObjects.BtnControlsScreen, MenuObjects.BtnMoveButtons],
        ["team choice"] = [MenuObjects.BtnStart],
        ["group table"] = [MenuObjects.BtnStart, "Team1"],
    };

    public static TheoryData<string> MenuScreens => new(MenuClicks.Keys);

    /// <summary>
    /// Each screen opens on its main control, and Tab and Shift+Tab go round exactly the table's controls that are
    /// on screen, in its order, coming back to the start.
    /// </summary>
    [Theory]
    [MemberData(nameof(MenuScreens))]
    public void Each_menu_screen_opens_on_its_main_control_and_tab_goes_round_its_order(string screen)
    {
        using var m = new MenuHost();
        foreach (var name in MenuClicks[screen]) m.Click(name);
        // A click hides the focus; the first key shows it where it is without moving it.
        if (MenuClicks[screen].Length > 0)
        {
            Assert.False(m.Runtime.Ui.Focus.Visible);
            Tap(m.Host, InputNames.UiNext);
            Assert.True(m.Runtime.Ui.Focus.Visible);
        }
        AssertTabOrder(m.Host, FocusOrder.Screens.Single(s => s.Name == screen));
        m.Host.AssertNoFaults();
    }

    public static TheoryData<string, string?> MatchScreens => new()
    {
        { "pause", GameScript.Touch },
        { "control chooser", null },
        { "match end", GameScript.Touch },
    };

    [Theory]
    [MemberData(nameof(MatchScreens))]
    public void Each_match_screen_opens_on_its_main_control_and_tab_goes_round_its_order(string screen, string? scheme)
    {
        using var m = new MatchHost(state: MainManager.GameState.Groups, fixture: MatchHost.Fixture(), scheme: scheme);
        // During play no screen takes the keys: the arrows and Space drive.
        Assert.Null(m.Runtime.Ui.Focus.Scope);
        switch (screen)
        {
            case "pause": Tap(m.Host, InputNames.Pause); break;
            case "control chooser":
                m.RunToMatchTime(2.2f);
                m.Host.RunFrames(1);
                break;
            default:
                m.RunToMatchTime(90.2f);
                m.Host.RunSeconds(0.5f);
                break;
        }
        AssertTabOrder(m.Host, FocusOrder.Screens.Single(s => s.Name == screen));
        m.AssertNoFaults();
    }

    private static void AssertTabOrder(TestHost h, FocusOrder.Screen screen)
    {
        var focus = h.Runtime.Ui.Focus;
        Assert.NotNull(focus.Scope);
        var shown = focus.Scope!.Controls.Where(FocusScopeAvailable).Select(c => c.Name).ToList();
        Assert.NotEmpty(shown);
        var start = screen.Initial ?? shown[0];
        Assert.Equal(start, Focused(h));
        Assert.Equal(screen.Controls.Where(shown.Contains), shown);

        int at = shown.IndexOf(start);
        for (int i = 1; i <= shown.Count; i++)
        {
            Tap(h, InputNames.UiNext);
            Assert.Equal(shown[(at + i) % shown.Count], Focused(h));
        }
        Tap(h, InputNames.UiPrevious);
        Assert.Equal(shown[(at - 1 + shown.Count) % shown.Count], Focused(h));
    }

    private static bool FocusScopeAvailable(Engine.Scenes.GameObject c) => UiFocus.IsAvailable(c);

    public static TheoryData<string[], string, string> ArrowMoves => new()
    {
        // The team grid: along the row, down a column, and up from the first row to the back button.
        { [MenuObjects.BtnStart], InputNames.UiRight, "Team2" },
        { [MenuObjects.BtnStart], InputNames.UiDown, "Team9" },
        { [MenuObjects.BtnStart], InputNames.UiUp, MenuObjects.BtnBack },
        // The quit question has yes to the left of no.
        { [MenuObjects.BtnQuit], InputNames.UiLeft, MenuObjects.BtnQuitYes },
        // The title: play, then the more-games button under it.
        { [], InputNames.UiDown, MenuObjects.BtnMore },
        // The settings: music, then sound below it.
        { [MenuObjects.BtnSettings], InputNames.UiDown, MenuObjects.ToggleOn2 },
        // The controls table: the key slot beside, the row under.
        { [MenuObjects.BtnSettings, MenuObjects.BtnControlsScreen], InputNames.UiRight, $"Slot {InputNames.Throttle} Key 2" },
        { [MenuObjects.BtnSettings, MenuObjects.BtnControlsScreen], InputNames.UiDown, $"Slot {InputNames.Brake} Key 1" },
    };

    [Theory]
    [MemberData(nameof(ArrowMoves))]
    public void The_arrows_go_to_the_nearest_control_that_way(string[] clicks, string arrow, string expected)
    {
        using var m = new MenuHost();
        foreach (var name in clicks) m.Click(name);
        FocusOn(m.Host, (m.Runtime.Ui.Focus.Scope!.Initial ?? m.Runtime.Ui.Focus.Scope.Controls[0]).Name);
        Tap(m.Host, arrow);
        Assert.Equal(expected, Focused(m.Host));
    }

    public static TheoryData<string[], string> Presses => new()
    {
        { [], MenuObjects.BtnStart },
        { [MenuObjects.BtnStart], "Team1" },
        { [MenuObjects.BtnSettings], MenuObjects.ToggleOn },
        { [MenuObjects.BtnQuit], MenuObjects.BtnQuitNo },
        { [MenuObjects.BtnSettings, MenuObjects.BtnControlsScreen], MenuObjects.BtnControlsBack },
    };

    /// <summary>Accept on a focused control does what a click on it does: the same handler, the same log lines, the same screen after.</summary>
    [Theory]
    [MemberData(nameof(Presses))]
    public void Accept_on_the_focused_control_is_a_click_on_it(string[] clicks, string control)
    {
        using var clicked = new MenuHost();
        using var pressed = new MenuHost();
        foreach (var name in clicks)
        {
            clicked.Click(name);
            pressed.Click(name);
        }
        int clickMark = clicked.Mark, pressMark = pressed.Mark;
        clicked.Click(control);
        FocusOn(pressed.Host, control);
        long pressClicks = pressed.Runtime.Ui.ClickCount;
        Tap(pressed.Host, InputNames.UiAccept);

        Assert.Equal(clicked.Log.Skip(clickMark), pressed.Log.Skip(pressMark));
        Assert.Equal(clicked.ActivePanels(), pressed.ActivePanels());
        Assert.Equal(pressClicks + 1, pressed.Runtime.Ui.ClickCount);
        Assert.Equal(control, pressed.Runtime.Ui.LastClicked);
    }

    [Fact]
    public void The_mouse_hides_the_focus_and_the_next_key_shows_it_where_it_was()
    {
        using var m = new MenuHost();
        Assert.True(m.Runtime.Ui.Focus.Visible);
        m.Runtime.Input.PointerMoved = true;
        m.Host.RunFrames(1);
        Assert.False(m.Runtime.Ui.Focus.Visible);
        // The first press only shows the focus; it neither moves nor presses.
        Tap(m.Host, InputNames.UiAccept);
        Assert.True(m.Runtime.Ui.Focus.Visible);
        Assert.Equal(MainManager.GameState.Menu, m.Manager.m_GameState);
        Assert.Equal(MenuObjects.BtnStart, Focused(m.Host));
        // A click moves the focus to what was clicked.
        m.Click(MenuObjects.BtnSettings);
        m.Click(MenuObjects.BtnClose);
        Tap(m.Host, InputNames.UiRight);
        Assert.Equal(MenuObjects.BtnSettings, Focused(m.Host));
    }

    [Fact]
    public void Esc_goes_back_one_screen_at_a_time_and_the_group_table_only_points_at_home()
    {
        using var m = new MenuHost();
        m.Click(MenuObjects.BtnSettings);
        m.Click(MenuObjects.BtnControlsScreen);
        m.Click(MenuObjects.BtnMoveButtons);
        foreach (var (gone, back) in new[]
                 {
                     (MenuObjects.ControlsEditor, MenuObjects.ControlsScreen), (MenuObjects.ControlsScreen, MenuObjects.Settings),
                     (MenuObjects.Settings, MenuObjects.Menu),
                 })
        {
            Tap(m.Host, InputNames.UiCancel);
            Assert.False(m.IsActive(gone), gone);
            Assert.True(m.IsActive(back), back);
        }
        Assert.False(m.IsActive(QuitPopup.ObjectName));
        // Back on the title the focus is on the button that opened the settings.
        Assert.Equal(MenuObjects.BtnSettings, Focused(m.Host));

        m.Click(MenuObjects.BtnStart);
        m.Click("Team3");
        Tap(m.Host, InputNames.UiCancel);
        // Leaving would throw the tournament away: Esc shows the way, a second press of accept takes it.
        Assert.Equal(MainManager.GameState.Groups, m.Manager.m_GameState);
        Assert.Equal(MenuObjects.BtnHome, Focused(m.Host));
        Tap(m.Host, InputNames.UiCancel);
        Tap(m.Host, InputNames.UiAccept);
        Assert.Equal(MainManager.GameState.Menu, m.Manager.m_GameState);
    }

    [Fact]
    public void A_slot_pressed_with_enter_waits_for_the_next_key_and_the_focus_holds_still_until_it_comes()
    {
        using var m = new MenuHost();
        m.Click(MenuObjects.BtnSettings);
        m.Click(MenuObjects.BtnControlsScreen);
        var screen = m.Host.Find(MenuObjects.ControlsScreen)!.GetComponent<ControlsScreen>()!;
        FocusOn(m.Host, $"Slot {InputNames.Boost} Key 1");
        // Enter presses the slot; that same Enter is not what gets bound.
        m.Runtime.Input.KeyWentDown = "Enter";
        Tap(m.Host, InputNames.UiAccept);
        Assert.NotNull(screen.Waiting);
        Assert.Equal("LeftShift", m.Runtime.Bindings.Get(InputNames.Boost, BindingKind.Key, 0));
        // An arrow now is the key wanted, not a move of the focus.
        m.Runtime.Input.KeyWentDown = "Up";
        Tap(m.Host, InputNames.UiUp);
        Assert.Null(screen.Waiting);
        Assert.Equal("Up", m.Runtime.Bindings.Get(InputNames.Boost, BindingKind.Key, 0));
        Assert.Equal($"Slot {InputNames.Boost} Key 1", Focused(m.Host));
        Tap(m.Host, InputNames.UiDown);
        Assert.Equal($"Slot {InputNames.BallCamera} Key 1", Focused(m.Host));
    }

    public static TheoryData<string?, string[], string[]> Schemes => new()
    {
        { null, [ControlLayout.Left, ControlLayout.Right], [ControlLayout.Wheel] },
        { GameScript.Touch, [ControlLayout.Left, ControlLayout.Right], [ControlLayout.Wheel] },
        { GameScript.Wheel, [ControlLayout.Wheel], [ControlLayout.Left, ControlLayout.Right] },
        { GameScript.Tilt, [], [ControlLayout.Left, ControlLayout.Right, ControlLayout.Wheel] },
    };

    [Theory]
    [MemberData(nameof(Schemes))]
    public void Move_buttons_shows_the_chosen_schemes_controls_and_moves_each_by_the_arrows(string? scheme, string[] shown, string[] hidden)
    {
        using var m = new MenuHost(beforeLoad: rt =>
        {
            if (scheme != null) rt.Settings.SetString(GameScript.MobileControlTypeKey, scheme);
        });
        m.Click(MenuObjects.BtnSettings);
        m.Click(MenuObjects.BtnControlsScreen);
        m.Click(MenuObjects.BtnMoveButtons);
        foreach (var c in shown) Assert.True(m.IsActive(LayoutEditor.MovablePrefix + c), c);
        foreach (var c in hidden) Assert.False(m.IsActive(LayoutEditor.MovablePrefix + c), c);
        // Every control of every scheme moves: the pedals, the turn buttons, reset and the ball camera.
        foreach (var (name, _, _, _) in ControlLayout.Controls)
        {
            if (!ControlLayout.ShownUnder(name, scheme ?? "")) continue;
            var go = m.Host.Find(LayoutEditor.MovablePrefix + name)!;
            var before = UiSystem.Place(go).Center;
            FocusOn(m.Host, go.Name);
            Tap(m.Host, InputNames.UiAccept);
            Assert.True(go.Transform.Find("Picked")!.GameObject.ActiveSelf, name + " outlined when picked");
            var towardsMiddle = before.X < UiSystem.CanvasWidth / 2f ? InputNames.UiRight : InputNames.UiLeft;
            Tap(m.Host, towardsMiddle);
            Tap(m.Host, towardsMiddle);
            Tap(m.Host, InputNames.UiAccept);
            var after = UiSystem.Place(go).Center;
            Assert.Equal(2 * LayoutEditor.NudgeStep, MathF.Abs(after.X - before.X), 0.5f);
            Assert.Equal(before.Y, after.Y, 0.5f);
            // Put down, the arrows move the focus again.
            Assert.Equal(go.Name, Focused(m.Host));
        }
        var stored = ControlLayout.Load(m.Runtime.Settings, m.Runtime.Log);
        foreach (var (name, _, _, _) in ControlLayout.Controls)
            Assert.Equal(ControlLayout.ShownUnder(name, scheme ?? ""), stored.Get(name) != ControlLayout.Default(name));
        m.Host.AssertNoFaults();
    }

    [Fact]
    public void In_a_match_esc_pauses_and_the_pause_overlays_cancel_resumes_once()
    {
        using var m = new MatchHost();
        Tap(m.Host, InputNames.UiAccept);
        Tap(m.Host, InputNames.UiRight);
        Assert.Null(m.Runtime.Ui.Focus.Current);
        Assert.False(m.IsActive(ArenaObjects.Black));

        // Esc is both the pause binding and the menus' cancel.
        m.Runtime.Input.SetButton(InputNames.UiCancel, true);
        Tap(m.Host, InputNames.Pause);
        m.Runtime.Input.SetButton(InputNames.UiCancel, false);
        Assert.True(m.IsActive(ArenaObjects.Black));
        Assert.Equal(ArenaObjects.BtnPlay, Focused(m.Host));
        int mark = m.Log.Count;
        m.Runtime.Input.SetButton(InputNames.UiCancel, true);
        Tap(m.Host, InputNames.Pause, framesAfter: 3);
        m.Runtime.Input.SetButton(InputNames.UiCancel, false);
        Assert.False(m.IsActive(ArenaObjects.Black));
        Assert.Equal(1f, m.Runtime.Time.TimeScale);
        Assert.Equal(["Resume Click"], m.Log.Skip(mark).Where(l => l.EndsWith(" Click", StringComparison.Ordinal)));
        Assert.Null(m.Runtime.Ui.Focus.Scope);
        m.AssertNoFaults();
    }
}
