/*
 * Checks the pause overlay, the chooser for control schemes, and the steering and pedal inputs in
 * a running match. Host starts a group match with a given stored scheme and sound setting. The
 * tests then click named buttons, tap keys or hold pointers, run frames, and read which objects
 * are active, the time scale, the master volume and the log. Pause, chooser and end popup all
 * freeze the match by setting the time scale to zero, so many tests check that value along with
 * the panels.
 */
using System.Numerics;
using Voltaro.Engine.Input;
using Voltaro.Engine.Vehicles;
using Voltaro.Engine.Ui;
using Voltaro.Game.Art;
using Voltaro.Game.Play;
using Voltaro.Game.Scenes;
using static Voltaro.Game.Tournament.MainManager;

namespace Voltaro.Game.Tests.Play;

public class ControlsTests
{
    /// <summary>
    /// A null scheme means that no choice is stored, which makes the match open the chooser by
    /// itself. With the default, Touch, it does not.
    /// </summary>
    private static MatchHost Host(string? scheme = GameScript.Touch, bool sound = true) =>
        new(state: GameState.Groups, fixture: MatchHost.Fixture(), scheme: scheme, sound: sound);

    /// <summary>
    /// The objects that a pause shows and a resume hides together. The race panel and the pause
    /// button do the reverse.
    /// </summary>
    private static readonly string[] PauseOverlay = { ArenaObjects.Black, ArenaObjects.BtnPlay, ArenaObjects.BtnControls };

    [Fact]
    public void Pause_freezes_the_match_and_resume_brings_it_back_twice_safely()
    {
        using var m = Host();
        m.Host.RunSeconds(3);
        m.Click(ArenaObjects.Pause);
        Assert.Contains("Pause Click", m.Log);
        Assert.Equal(0f, m.Runtime.Time.TimeScale);
        foreach (var name in PauseOverlay) Assert.True(m.IsActive(name), name);
        Assert.False(m.IsActive(ArenaObjects.RacePanel));
        Assert.False(m.IsActive(ArenaObjects.Pause));
        string clock = m.LabelText(ArenaObjects.LabelTime);
        // Five seconds of frames at time scale zero must leave the clock label as it was.
        m.Host.RunSeconds(5);
        Assert.Equal(clock, m.LabelText(ArenaObjects.LabelTime));

        m.Click(ArenaObjects.BtnPlay);
        var resumeTwice = m.Manager.btnPlay!.GetComponent<Voltaro.Game.Ui.ResumeClick>()!;
        // The button is hidden by now, so a second tap is imitated by calling its handler
        // directly. It is logged again but must change nothing, neither time scale nor panels.
        resumeTwice.OnClick();
        Assert.Equal(2, m.Log.Count(l => l == "Resume Click"));
        Assert.Equal(1f, m.Runtime.Time.TimeScale);
        foreach (var name in PauseOverlay) Assert.False(m.IsActive(name), name);
        Assert.True(m.IsActive(ArenaObjects.RacePanel));
        Assert.True(m.IsActive(ArenaObjects.Pause));
        Assert.True(m.IsActive(ArenaObjects.TouchPanel));
    }

    [Theory]
    [InlineData(GameScript.Wheel, true)]
    [InlineData(GameScript.Touch, false)]
    [InlineData(GameScript.Tilt, false)]
    public void Pausing_hides_the_steering_wheel_only_under_the_wheel_scheme(string scheme, bool wheelShown)
    {
        // The wheel is checked before, during and after the pause: resuming must bring it back
        // under the wheel scheme without showing it under the others.
        using var m = Host(scheme);
        Assert.Equal(wheelShown, m.IsActive(ArenaObjects.WheelCanvas));
        m.Click(ArenaObjects.Pause);
        Assert.False(m.IsActive(ArenaObjects.WheelCanvas));
        m.Click(ArenaObjects.BtnPlay);
        Assert.Equal(wheelShown, m.IsActive(ArenaObjects.WheelCanvas));
    }

    [Fact]
    public void The_first_match_opens_the_chooser_after_two_seconds_frozen_and_silent_and_the_choice_is_kept()
    {
        using var m = Host(scheme: null);
        // With nothing stored no scheme is set up at the start, so the log must not have a line
        // for it yet.
        Assert.DoesNotContain(m.Log, l => l.StartsWith("SetupControls", StringComparison.Ordinal));
        Assert.True(m.IsActive(ArenaObjects.HintGas));
        // The checks at 1.9 and 2.1 enclose the two seconds after which the chooser opens.
        m.RunToMatchTime(1.9f);
        Assert.False(m.IsActive(ArenaObjects.ControlsPanel));
        m.RunToMatchTime(2.1f);
        Assert.True(m.IsActive(ArenaObjects.ControlsPanel));
        Assert.False(m.IsActive(ArenaObjects.HintGas));
        Assert.Equal((0f, 0f), (m.Runtime.Time.TimeScale, m.Runtime.Audio.MasterVolume));
        Assert.False(m.IsActive(ArenaObjects.Pause));
        Assert.False(m.IsActive(ArenaObjects.RacePanel));
        string clock = m.LabelText(ArenaObjects.LabelTime);
        m.Host.RunSeconds(10);
        Assert.Equal(clock, m.LabelText(ArenaObjects.LabelTime));

        m.Click("btn_wheel");
        // Keeps the log lines that start with "Set", apart from those of SetView. What remains
        // must be exactly these two, in this order: the choice first, then its setup.
        Assert.Equal(new[] { "SetWheelControl", "SetupControls: Wheel" },
            m.Log.Where(l => l.StartsWith("Set", StringComparison.Ordinal) && !l.StartsWith("SetView", StringComparison.Ordinal)));
        Assert.Equal((1f, 1f), (m.Runtime.Time.TimeScale, m.Runtime.Audio.MasterVolume));
        // Two settings are written: the name of the scheme, and the mark that a choice has been
        // made. Both are stored as text.
        Assert.Equal("Wheel", m.Runtime.Settings.GetString(GameScript.MobileControlTypeKey));
        Assert.Equal("1", m.Runtime.Settings.GetString(GameScript.SetupControlsKey));
        Assert.True(m.IsActive(ArenaObjects.WheelCanvas));
        Assert.True(m.IsActive(ArenaObjects.WheelPanel));
        Assert.False(m.IsActive(ArenaObjects.TouchPanel));
        Assert.Equal(MobileInputGet.SteerType.WheelSteer, m.Game.mobileInputGet!.steerType);
    }

    [Theory]
    [InlineData(GameScript.Touch, ArenaObjects.TouchPanel, MobileInputGet.SteerType.TouchSteer, false)]
    [InlineData(GameScript.Tilt, ArenaObjects.TiltPanel, MobileInputGet.SteerType.TiltToSteer, true)]
    [InlineData(GameScript.Wheel, ArenaObjects.WheelPanel, MobileInputGet.SteerType.WheelSteer, false)]
    public void A_stored_scheme_is_in_force_from_kickoff_and_no_chooser_opens(string scheme, string panel, MobileInputGet.SteerType steer, bool tiltHint)
    {
        using var m = Host(scheme);
        Assert.Contains("SetupControls: " + scheme, m.Log);
        Assert.True(m.IsActive(panel));
        // The panels exclude one another, so the two that do not belong to the scheme are checked
        // to be hidden.
        foreach (var other in new[] { ArenaObjects.TouchPanel, ArenaObjects.TiltPanel, ArenaObjects.WheelPanel })
            if (other != panel) Assert.False(m.IsActive(other), other);
        Assert.Equal(steer, m.Game.mobileInputGet!.steerType);
        Assert.Equal(tiltHint, m.IsActive(ArenaObjects.HintTilt));
        // Runs past the two seconds at which a first match would open the chooser. By then the
        // tilt hint has to be gone too.
        m.RunToMatchTime(3f);
        Assert.False(m.IsActive(ArenaObjects.ControlsPanel));
        Assert.False(m.IsActive(ArenaObjects.HintTilt));
        Assert.Equal(1f, m.Runtime.Time.TimeScale);
    }

    [Fact]
    public void A_stored_scheme_of_no_known_name_is_only_logged()
    {
        using var m = Host("Joystick");
        Assert.Contains("SetupControls: Joystick", m.Log);
        // An unknown name selects no panel, so the touch panel is still the one showing. The
        // chooser stays shut because a value is stored, even though it matches no scheme.
        Assert.True(m.IsActive(ArenaObjects.TouchPanel));
        Assert.False(m.IsActive(ArenaObjects.ControlsPanel));
    }

    [Fact]
    public void The_chooser_from_the_pause_overlay_resumes_play_at_once_and_keeps_a_muted_game_muted()
    {
        using var m = Host(sound: false);
        m.Host.RunSeconds(3);
        m.Click(ArenaObjects.Pause);
        m.Click(ArenaObjects.BtnControls);
        Assert.Contains("Controls Click", m.Log);
        foreach (var name in PauseOverlay) Assert.False(m.IsActive(name), name);
        Assert.True(m.IsActive(ArenaObjects.ControlsPanel));
        // Going from the pause to the chooser closes the overlay, but the match stays frozen until
        // a scheme is picked.
        Assert.Equal(0f, m.Runtime.Time.TimeScale);

        m.Click("btn_tilt");
        Assert.Equal(1f, m.Runtime.Time.TimeScale);
        // Picking a scheme restores the volume to 1 only in a game with sound; here the sound
        // setting is off and the volume has to remain 0.
        Assert.Equal(0f, m.Runtime.Audio.MasterVolume);
        Assert.False(m.IsActive(ArenaObjects.ControlsPanel));
        Assert.True(m.IsActive(ArenaObjects.TiltPanel));
        Assert.True(m.IsActive(ArenaObjects.Pause));
        Assert.True(m.IsActive(ArenaObjects.RacePanel));
    }

    [Theory]
    [InlineData(GameScript.Tilt, "btn_tilt")]
    [InlineData(GameScript.Touch, "btn_touch")]
    [InlineData(GameScript.Wheel, "btn_wheel")]
    public void The_chooser_opened_from_pause_marks_the_scheme_in_use_and_follows_a_new_choice(string scheme, string button)
    {
        using var m = Host(scheme);
        m.Host.RunSeconds(1);
        string[] buttons = ["btn_tilt", "btn_touch", "btn_wheel"];
        // Marked reads the flag of the button's component, Ticked the visibility of its check
        // mark. Both join the names they find, so a second marked button would fail the comparison
        // as surely as none.
        string Marked() => string.Join(",", buttons.Where(b => m.Obj(b).GetComponent<SchemeChoiceClick>()!.IsMarked));
        string Ticked() => string.Join(",", buttons.Where(b => m.Obj(b).Transform.Find("Active Mark")!.GameObject.ActiveInHierarchy));

        m.Click(ArenaObjects.Pause);
        m.Click(ArenaObjects.BtnControls);
        Assert.Equal(button, Marked());
        Assert.Equal(button, Ticked());
        Assert.Equal(ArtCatalog.ButtonPrefix + "green", m.Obj(button).GetComponent<Sprite>()!.SpriteName);

        // Another choice, and the chooser opened again marks that one.
        string other = buttons.First(b => b != button);
        // Choosing closes the chooser and resumes play, so the way back to it leads through the
        // pause again. From btn_tilt the other choice is btn_touch; from the remaining two it is
        // btn_tilt.
        m.Click(other);
        m.Click(ArenaObjects.Pause);
        m.Click(ArenaObjects.BtnControls);
        Assert.Equal(other, Ticked());
        Assert.Equal(ArtCatalog.ButtonPrefix + "blue", m.Obj(button).GetComponent<Sprite>()!.SpriteName);
    }

    [Fact]
    public void The_first_chooser_marks_nothing()
    {
        using var m = Host(scheme: null);
        // The chooser opens by itself, since no scheme is stored; ten seconds is only the limit
        // for waiting.
        Assert.True(m.Host.RunUntil(() => m.IsActive(ArenaObjects.ControlsPanel), 10f));
        foreach (var b in new[] { "btn_tilt", "btn_touch", "btn_wheel" })
            Assert.False(m.Obj(b).GetComponent<SchemeChoiceClick>()!.IsMarked);
    }

    [Fact]
    public void Esc_pauses_and_resumes_and_losing_focus_pauses_a_running_match_only()
    {
        using var m = Host();
        m.Host.RunSeconds(3);
        m.Host.TapButton(InputNames.Pause);
        Assert.Equal(0f, m.Runtime.Time.TimeScale);
        Assert.True(m.IsActive(ArenaObjects.Black));
        m.Host.TapButton(InputNames.Pause);
        Assert.Equal(1f, m.Runtime.Time.TimeScale);
        Assert.False(m.IsActive(ArenaObjects.Black));

        // Set by hand to report one loss of focus. It is set again further down for the next loss,
        // and a frame has to run before the game reacts.
        m.Runtime.Input.FocusLost = true;
        m.Host.RunFrames(1);
        Assert.True(m.IsActive(ArenaObjects.Black));
        // Losing focus again while paused leaves the pause as it is; the resume button still leads on.
        m.Runtime.Input.FocusLost = true;
        m.Host.RunFrames(1);
        Assert.True(m.IsActive(ArenaObjects.Black));
        m.Click(ArenaObjects.BtnPlay);
        Assert.Equal(1f, m.Runtime.Time.TimeScale);

        // With the chooser open, Esc and focus loss leave it to the chooser.
        m.Game.ShowControls();
        m.Host.TapButton(InputNames.Pause);
        m.Runtime.Input.FocusLost = true;
        m.Host.RunFrames(1);
        Assert.False(m.IsActive(ArenaObjects.Black));
        Assert.True(m.IsActive(ArenaObjects.ControlsPanel));
        // Two pauses are logged, one from the first Esc and one from the first loss of focus.
        // Resuming, losing focus while paused, and Esc or focus loss with the chooser open must
        // add none.
        Assert.Equal(2, m.Log.Count(l => l == "Pause Click"));
    }

    [Fact]
    public void Next_brings_time_back_and_asks_for_the_interstitial_in_the_same_tap()
    {
        using var m = Host();
        // A match entered without the menu has no groups drawn: the menu it goes back to cannot play the day on.
        m.ExpectFault(MatchHost.MenuWithoutGroups);
        // One second past 90 the match is over and the end popup has stopped time.
        m.RunToMatchTime(91f);
        Assert.Equal(0f, m.Runtime.Time.TimeScale);
        // Esc at the end popup does nothing: the next button is the way on.
        m.Host.TapButton(InputNames.Pause);
        Assert.False(m.IsActive(ArenaObjects.Black));
        Assert.True(m.Host.Click(ArenaObjects.BtnNext));
        int next = m.Log.ToList().IndexOf("NextClick");
        Assert.True(next >= 0);
        // The request for the ad has to be the very next log line, so nothing may be logged
        // between the tap and the request.
        Assert.Equal("ShowFullAd", m.Log[next + 1]);
        // Gives the scene change two frames to take place. The menu can only be reached with time
        // running again.
        m.Host.RunFrames(2);
        Assert.Equal("Menu", m.Runtime.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// Two seconds reach the limit of 1 and a third second adds nothing; a button that is not held
    /// stays at 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true, 0.25f)]
    [InlineData(1f, true, 0.5f)]
    [InlineData(2f, true, 1f)]
    [InlineData(3f, true, 1f)]
    [InlineData(1f, false, 0f)]
    public void A_turn_button_ramps_at_half_a_unit_a_second(float seconds, bool held, float expected)
    {
        using var m = Host();
        var button = m.Obj(ArenaObjects.BtnLeft).GetComponent<RaceButton>()!;
        if (held) button.OnPointerDown();
        m.Host.RunSeconds(seconds);
        // The tolerance covers about two frames: at 60 a second one frame adds roughly 0.008.
        Assert.Equal(expected, button.inputValue, 0.02);
    }

    [Fact]
    public void A_released_turn_button_falls_back_at_the_same_rate_and_holds_while_frozen()
    {
        using var m = Host();
        var button = m.Obj(ArenaObjects.BtnRight).GetComponent<RaceButton>()!;
        button.OnPointerDown();
        // Two seconds fill the value to 1, and one second after the release it has fallen to 0.5.
        m.Host.RunSeconds(2f);
        button.OnPointerUp();
        m.Host.RunSeconds(1f);
        Assert.Equal(0.5f, button.inputValue, 0.02);
        m.Click(ArenaObjects.Pause);
        m.Host.RunSeconds(1f);
        // The value follows match time, so a second spent in the pause does not lower it.
        Assert.Equal(0.5f, button.inputValue, 0.02);
    }

    [Fact]
    public void Both_turn_buttons_held_steer_left_and_letting_go_of_left_switches_to_the_right_value()
    {
        using var m = Host();
        var car = m.Obj(ArenaObjects.MyCar).GetComponent<CarController>()!;
        var left = m.Obj(ArenaObjects.BtnLeft).GetComponent<RaceButton>()!;
        var right = m.Obj(ArenaObjects.BtnRight).GetComponent<RaceButton>()!;
        right.OnPointerDown();
        m.Host.RunSeconds(1f);
        left.OnPointerDown();
        // The right value has reached about 1 and the left about 0.5. Left still wins, and it
        // steers with its own value, hence the limit of -0.4.
        m.Host.RunSeconds(1f);
        Assert.True(car.Steer < -0.4f);
        left.OnPointerUp();
        m.Host.RunFrames(2);
        Assert.True(car.Steer > 0.9f);
        // The left value has barely begun to fall, yet the car already steers right. What decides
        // is which button is held, not which value is left over.
        Assert.True(left.inputValue > 0.4f);
    }

    [Theory]
    [InlineData(GameScript.Touch)]
    [InlineData(GameScript.Tilt)]
    [InlineData(GameScript.Wheel)]
    public void The_keyboard_steers_in_every_scheme(string scheme)
    {
        using var m = Host(scheme);
        var car = m.Obj(ArenaObjects.MyCar).GetComponent<CarController>()!;
        m.Runtime.Input.SetAxis(InputNames.Horizontal, 1f);
        // A few frames make sure that at least one physics step has passed the axis on to the car.
        m.Host.RunFrames(3);
        Assert.True(car.Steer > 0.99f);
        m.Runtime.Input.SetAxis(InputNames.Horizontal, -1f);
        m.Host.RunFrames(3);
        Assert.True(car.Steer < -0.99f);
    }

    [Fact]
    public void Under_tilt_a_sudden_change_steers_harder_than_a_steady_tilt()
    {
        using var m = Host(GameScript.Tilt);
        var car = m.Obj(ArenaObjects.MyCar).GetComponent<CarController>()!;
        var input = m.Runtime.Input;
        input.Acceleration = new Vector3(0.02f, 0f, -1f);
        // Long enough for the jump from the earlier reading to be over, so that only the steady
        // value remains.
        m.Host.RunSeconds(0.5f);
        // Steady: the reading alone, 0.02.
        Assert.Equal(0.02f, car.Steer, 3);
        Assert.Equal(0.02f, car.Yaw, 3);
        Assert.Equal(1f, car.Pitch, 3);
        // One physics step after a jump of 0.03: the reading plus ten times the change.
        input.Acceleration = new Vector3(0.05f, 0f, -1f);
        m.Host.FrameTime = 0.02f;
        m.Host.RunFrames(1);
        // 0.05 + 10 × 0.03 = 0.35. The change is measured from one step to the next, so setting
        // FrameTime to the length of one step makes the boost visible for exactly one frame.
        Assert.Equal(0.05f + 10f * 0.03f, car.Steer, 3);
        m.Host.RunFrames(1);
        // The reading has not changed since the step before, so the extra term is zero and the
        // plain 0.05 is left.
        Assert.Equal(0.05f, car.Steer, 3);
    }

    [Fact]
    public void The_on_screen_pedals_drive_the_car_and_let_go_when_hidden()
    {
        using var m = Host();
        var car = m.Obj(ArenaObjects.MyCar);
        float z0 = car.Transform.Position.Z;
        Assert.True(m.Host.Click(ArenaObjects.BtnBoost));
        // Only the press is sent, so the pointer stays on the gas pedal while the car drives.
        m.Host.PointerDown(Voltaro.Engine.Ui.UiSystem.RectOf(m.Obj(ArenaObjects.BtnGas)).Center);
        m.Host.RunSeconds(1.5f);
        Assert.True(car.Transform.Position.Z > z0 + 4f);
        var holder = m.Runtime.FindObjectOfType<MobileInputHolder>()!;
        Assert.Equal(1f, holder.Throttle);
        // The pause hides the pedals under the held pointer: the throttle lets go.
        m.Manager.btnPause!.GetComponent<Voltaro.Game.Ui.PauseClick>()!.OnClick();
        // No frame runs between the pause and this check, so the throttle must be let go when the
        // pedals are hidden, not on a later update. The pointer is still down at this point.
        Assert.Equal(0f, holder.Throttle);
    }
}
