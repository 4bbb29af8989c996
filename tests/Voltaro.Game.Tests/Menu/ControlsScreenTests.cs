/*
 * Drives the controls screen and its layout editor through clicks, key presses and drags, then
 * checks the result both on screen and in what is stored. The tests with a menu start from
 * OpenControls; the rebinding test clicks a slot so that it waits, feeds it one input with Press,
 * and reads the caption back with Shown. The layout tests load ControlLayout afresh from the
 * settings, so they see what was saved rather than what the editor holds. The corrupt layout test
 * needs no menu and uses a bare TestHost.
 */
using System.Numerics;
using Voltaro.Engine;
using Voltaro.Engine.Input;
using Voltaro.Engine.Ui;
using Voltaro.Game.Play;
using Voltaro.Game.Scenes;
using Voltaro.Game.Tests.Tournament;
using Voltaro.Game.Ui;

namespace Voltaro.Game.Tests.Menu;

public class ControlsScreenTests
{
    /// <summary>
    /// Reaches the screen by way of the settings panel, which must close behind it. The before
    /// action runs ahead of the menu's loading, and the caller disposes the returned host.
    /// </summary>
    private static MenuHost OpenControls(string language = "English", Action<Runtime>? before = null)
    {
        var m = new MenuHost(language: language, beforeLoad: before);
        m.Click(MenuObjects.BtnSettings);
        m.Click("btn_controls_screen");
        Assert.True(m.IsActive(MenuObjects.ControlsScreen));
        Assert.False(m.IsActive(MenuObjects.Settings));
        return m;
    }

    /// <summary>
    /// Both inputs are assigned on each call, so the one left out is null and cannot linger from an
    /// earlier press. Cancel is released after the single frame, or it would still be held in the
    /// next step.
    /// </summary>
    private static void Press(MenuHost m, string? key = null, string? pad = null)
    {
        m.Runtime.Input.KeyWentDown = key;
        m.Runtime.Input.PadWentDown = pad;
        // The window reports Esc as the menus' cancel too.
        if (key == "Escape") m.Runtime.Input.SetButton(InputNames.UiCancel, true);
        m.Host.RunFrames(1);
        m.Runtime.Input.SetButton(InputNames.UiCancel, false);
    }

    /// <summary>
    /// Slots count from 0 here but from 1 in object names: slot 0 of Throttle is "Slot ... Key 1".
    /// The caption is on the slot's first child.
    /// </summary>
    private static string Shown(MenuHost m, string action, BindingKind kind, int slot) =>
        m.Host.Find($"Slot {action} {kind} {slot + 1}")!.Transform.Children[0].GameObject.GetComponent<Label>()!.Text;

    [Fact]
    public void Every_action_is_listed_and_a_pressed_key_rebinds_swapping_with_its_holder_and_esc_cancels()
    {
        using var m = OpenControls();
        foreach (var action in ControlBindings.Actions)
        {
            Assert.True(m.IsActive("Action " + action), action);
            Assert.Equal(ControlBindings.Label(BindingKind.Key, ControlBindings.Default(action, BindingKind.Key, 0)), Shown(m, action, BindingKind.Key, 0));
        }
        Assert.Equal("C", Shown(m, InputNames.BallCamera, BindingKind.Key, 0));
        Assert.Equal("Y", Shown(m, InputNames.BallCamera, BindingKind.Pad, 0));

        // Esc while waiting leaves the binding alone and the screen open.
        m.Click($"Slot {InputNames.Throttle} Key 1");
        Press(m, key: "Escape");
        Assert.Equal("W", m.Runtime.Bindings.Get(InputNames.Throttle, BindingKind.Key, 0));
        Assert.True(m.IsActive(MenuObjects.ControlsScreen));

        // A key that another action holds: the two swap, and the screen says so.
        m.Click($"Slot {InputNames.Throttle} Key 1");
        // A pad button does not answer a slot waiting for a key: the binding stays W and the wait
        // goes on, which is why Space below binds without another click.
        Press(m, pad: "B");
        Assert.Equal("W", m.Runtime.Bindings.Get(InputNames.Throttle, BindingKind.Key, 0));
        Press(m, key: "Space");
        Assert.Equal("Space", m.Runtime.Bindings.Get(InputNames.Throttle, BindingKind.Key, 0));
        // Handbrake held Space, so it receives the W that Throttle gave up.
        Assert.Equal("W", m.Runtime.Bindings.Get(InputNames.Handbrake, BindingKind.Key, 0));
        Assert.Equal("SPACE", Shown(m, InputNames.Throttle, BindingKind.Key, 0));
        Assert.Equal("W", Shown(m, InputNames.Handbrake, BindingKind.Key, 0));
        Assert.Equal("SPACE now on THROTTLE, W now on HAND BRAKE", m.LabelOf(MenuObjects.ControlsStatus).Text);
        // Into an empty slot, the key simply moves: the other action is left without it.
        m.Click($"Slot {InputNames.BallCamera} Key 2");
        Press(m, key: "T");
        Assert.Equal("T now on BALL CAMERA, taken from RESET POSITION", m.LabelOf(MenuObjects.ControlsStatus).Text);
        Assert.Equal("", m.Runtime.Bindings.Get(InputNames.ResetPosition, BindingKind.Key, 0));

        m.Click($"Slot {InputNames.Pause} Pad 1");
        Press(m, pad: "Y");
        // Pad buttons swap by the same rule as keys: Pause takes Y from the ball camera, which
        // gets Start in return.
        Assert.Equal("Y", m.Runtime.Bindings.Get(InputNames.Pause, BindingKind.Pad, 0));
        Assert.Equal("Start", m.Runtime.Bindings.Get(InputNames.BallCamera, BindingKind.Pad, 0));

        m.Click("btn_controls_reset");
        // Throttle had been moved to Space, so W here shows that reset also refreshes the
        // captions, not just the bindings.
        Assert.Equal("W", Shown(m, InputNames.Throttle, BindingKind.Key, 0));
        Assert.Equal("Escape", m.Runtime.Bindings.Get(InputNames.Pause, BindingKind.Key, 0));

        // Esc with nothing waited for goes back to the settings panel.
        Press(m, key: "Escape");
        Assert.False(m.IsActive(MenuObjects.ControlsScreen));
        Assert.True(m.IsActive(MenuObjects.Settings));
        m.AssertNoExceptions();
    }

    [Theory]
    [InlineData("English", "CONTROLS", "MOVE BUTTONS")]
    [InlineData("Turkish", "KONTROLLER", "TUŞLARI TAŞI")]
    [InlineData("Japanese", "操作設定", "ボタン配置")]
    public void The_screen_speaks_the_device_language(string language, string title, string move)
    {
        using var m = OpenControls(language);
        Assert.Equal(title, m.LabelOf(MenuObjects.ControlsTitle).Text);
        // Unlike the title, this button has its text on a child object, so the label is fetched
        // from there.
        Assert.Equal(move, m.Host.Find("btn_move_buttons")!.Transform.Children[0].GameObject.GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// Two 16:9 windows of very different size and one 4:3 window, so that the limits hold across
    /// both scale and shape.
    /// </summary>
    [Theory]
    [InlineData(320, 180)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void Move_buttons_drags_and_scales_a_control_inside_the_safe_area_stores_it_and_reset_restores(int w, int h)
    {
        // The window size is set before loading, so the screens are opened at that size from the
        // start.
        using var m = OpenControls(before: rt => rt.Ui.SetWindowSize(w, h));
        m.Click("btn_move_buttons");
        Assert.True(m.IsActive(MenuObjects.ControlsEditor));
        var area = m.Runtime.Ui.SafeArea;
        var gas = m.Host.Find("Move btn_gas")!;

        // Drag the gas pedal far past the top-left corner: it stops whole inside the window.
        var from = UiSystem.RectOf(gas).Center;
        m.Host.PointerDown(from);
        // The target is 400 units beyond the corner on both axes, so only clamping can leave the
        // pedal at the area's edge. The release uses the same point, so it adds no movement.
        m.Runtime.Input.SetPointer(new Vector2(area.X - 400, area.Y - 400), true);
        m.Host.RunFrames(2);
        m.Host.PointerUp(new Vector2(area.X - 400, area.Y - 400));
        // Enlarging comes after the drag on purpose: the pedal already touches two edges, and the
        // checks below require it to stay flush with them as it grows.
        m.Click("btn_bigger");
        m.Click("btn_bigger");

        var layout = ControlLayout.Load(m.Runtime.Settings, m.Runtime.Log);
        var place = layout.Get(ControlLayout.Gas);
        // The stored place is anchored to the corner the pedal was dragged to; (0, 0) is the top
        // left.
        Assert.Equal(new Vector2(0, 0), place.Anchor);
        Assert.Equal(1.2f, place.Scale, 0.001f);
        var r = UiSystem.RectOf(gas);
        Assert.Equal(area.X, r.X, 1f);
        Assert.Equal(area.Y, r.Y, 1f);
        // The pedal is 150 wide at scale 1, so 1.2 makes it 180.
        Assert.Equal(150 * 1.2f, r.Width, 1f);

        // A match then has the pedal where it was left.
        var centre = layout.CentreIn(ControlLayout.Gas, area);
        Assert.Equal(r.Center.X, centre.X, 1f);

        m.Click("btn_layout_reset");
        // Loaded again before Done is clicked, so the reset itself has to reach the settings.
        Assert.Equal(ControlLayout.Default(ControlLayout.Gas), ControlLayout.Load(m.Runtime.Settings, m.Runtime.Log).Get(ControlLayout.Gas));
        m.Click("btn_layout_done");
        Assert.False(m.IsActive(MenuObjects.ControlsEditor));
        Assert.True(m.IsActive(MenuObjects.ControlsScreen));
    }

    [Fact]
    public void A_corrupt_stored_layout_keeps_the_defaults_with_one_log_line()
    {
        using var h = new TestHost();
        // The JSON is well formed, but the gas entry has text where x should be a number. The
        // brake entry is sound.
        h.Runtime.Settings.SetString(ControlLayout.SettingsKey, """{"btn_gas":{"ax":1,"ay":1,"x":"left","y":0,"s":1},"btn_brake":{"ax":0,"ay":1,"x":300,"y":-100,"s":1.4}}""");
        var layout = ControlLayout.Load(h.Runtime.Settings, h.Runtime.Log);
        Assert.Single(h.LogLines, l => l.StartsWith("Controls layout:", StringComparison.Ordinal));
        Assert.Equal(ControlLayout.Default(ControlLayout.Gas), layout.Get(ControlLayout.Gas));
        // One bad entry costs only itself: gas falls back to its default while brake keeps its
        // stored 1.4.
        Assert.Equal(1.4f, layout.Get(ControlLayout.Brake).Scale, 0.001f);
    }
}
