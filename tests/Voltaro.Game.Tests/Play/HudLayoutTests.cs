/*
 * Checks where the match HUD ends up on windows of different shapes and under the different
 * steering schemes. The layout tests build their match through Match, which sets the window size,
 * and any settings a test needs, before the scene loads. They then read the laid-out rectangles
 * back in canvas pixels and compare them with the safe area, with a reference window or with one
 * another. AssertClear holds the rules for hints and leans on two tables: Controls lists what a
 * hint must not cover, and Owners says which controls its pointer may belong to.
 */
using System.Numerics;
using Voltaro.Engine;
using Voltaro.Engine.Input;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
using Voltaro.Game.Play;
using Voltaro.Game.Scenes;

namespace Voltaro.Game.Tests.Play;

public class HudLayoutTests
{
    /// <summary>
    /// The shapes are 4:3, 16:9 at two scales, and a little wider than 21:9. The 1280x720 row
    /// repeats the reference size, so it compares two separately built matches that have to agree.
    /// </summary>
    public static readonly TheoryData<int, int> Sizes = new() { { 800, 600 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 } };

    /// <summary>
    /// The window size goes in first and the caller's hook runs after it, both before the scene
    /// loads, so the HUD is laid out for that size from the start. A null scheme is passed on as it
    /// is, which lets a test run without naming one.
    /// </summary>
    private static MatchHost Match(int w, int h, string? scheme = GameScript.Touch, Action<Runtime>? before = null) =>
        new(scheme: scheme, beforeLoad: rt =>
        {
            rt.Ui.SetWindowSize(w, h);
            before?.Invoke(rt);
        });

    private static CanvasRect Rect(MatchHost m, string name) => UiSystem.RectOf(m.Obj(name));

    // Distances from a rectangle to the safe area's left, top, right and bottom edges.
    private static Vector4 Margins(CanvasRect r, CanvasRect area) =>
        new(r.X - area.X, r.Y - area.Y, area.X + area.Width - (r.X + r.Width), area.Y + area.Height - (r.Y + r.Height));

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_hud_keeps_to_the_window_edges_while_popups_stay_centred_on_the_canvas(int w, int h)
    {
        Dictionary<string, Vector4> reference;
        // The reference match is disposed before the sized one is built, so the two never run side
        // by side. Only the measured margins outlive it.
        using (var m = Match(1280, 720)) reference = Measure(m);
        using var sized = Match(w, h);
        var area = sized.Runtime.Ui.SafeArea;
        // The window's extent in canvas pixels: 4:3 reaches above and below the canvas, 21:9 beside it.
        float scale = MathF.Min(w / 1280f, h / 720f);
        // The width is capped at 21:9 of the height. At 2560x1080 the scale is min(2, 1.5) = 1.5,
        // so the window is 1706.7 by 720 canvas pixels and the cap makes the area 1680 wide. At
        // 800x600 the scale is 0.625, the window is 1280 by 960, and the cap of 2240 has no
        // effect.
        Assert.Equal(MathF.Min(w / scale, h / scale * 21f / 9f), area.Width, 1f);
        Assert.Equal(h / scale, area.Height, 1f);

        var now = Measure(sized);
        foreach (var (name, margins) in reference)
        {
            var m = now[name];
            // Each widget keeps its distance to the edges of its own corner (or the top edge for the score bar).
            switch (name)
            {
                case "pause" or "btn_respawn":
                    Assert.Equal(margins.Y, m.Y, 0.5f);
                    Assert.Equal(margins.Z, m.Z, 0.5f);
                    break;
                case "Score Back" or "Clock Back":
                    Assert.Equal(margins.Y, m.Y, 0.5f);
                    // Centring is judged inside this one window, left margin against right,
                    // because both grow with a wider window and so can't be held to the reference.
                    Assert.Equal(m.X, m.Z, 0.5f);
                    break;
                case "btn_gas" or "btn_brake" or "btn_boost" or "btn_handbrake":
                    Assert.Equal(margins.Z, m.Z, 0.5f);
                    Assert.Equal(margins.W, m.W, 0.5f);
                    break;
                // Only btn_left and btn_right get here; their corner is the bottom left.
                default:
                    Assert.Equal(margins.X, m.X, 0.5f);
                    Assert.Equal(margins.W, m.W, 0.5f);
                    break;
            }
        }

        // The end popup and the chooser are menus: centred on the canvas, as the menu's panels are.
        sized.Game.ShowControls();
        sized.Host.RunFrames(1);
        Assert.Equal(new Vector2(640, 360), Rect(sized, ArenaObjects.ControlsPanel).Center);
        var shade = sized.Obj(ArenaObjects.ControlsPanel).Transform.Children.First(c => c.GameObject.Name == "Shade").GameObject;
        var cover = UiSystem.RectOf(shade);
        Assert.True(cover.Width >= area.Width - 0.5f && cover.Height >= area.Height - 0.5f, "the shade dims the whole window");
        sized.AssertNoFaults();

        Dictionary<string, Vector4> Measure(MatchHost m)
        {
            // Margins are taken against this match's own safe area, which is what makes figures
            // from differently shaped windows comparable.
            var a = m.Runtime.Ui.SafeArea;
            var d = new Dictionary<string, Vector4>();
            foreach (var name in new[] { "Score Back", "Clock Back", "pause", "btn_respawn", "btn_gas", "btn_brake", "btn_boost", "btn_handbrake", "btn_left", "btn_right" })
                d[name] = Margins(Rect(m, name), a);
            return d;
        }
    }

    [Theory]
    [InlineData(null, "Hint Steer")]
    [InlineData(GameScript.Touch, "Hint Steer")]
    [InlineData(GameScript.Tilt, "Hint Tilt")]
    [InlineData(GameScript.Wheel, "Hint Wheel")]
    public void Every_control_on_screen_has_a_hint_clear_of_every_control_and_steering_names_the_scheme_shown(string? scheme, string steeringHint)
    {
        string[] steering = { "Hint Steer", "Hint Tilt", "Hint Wheel" };
        foreach (var (w, h) in new[] { (800, 600), (1280, 720), (1920, 1080), (2560, 1080) })
        {
            using var m = Match(w, h, scheme);
            // Exactly one of the three steering hints may be active, so one left over from another
            // scheme fails here just as a missing one does.
            foreach (var hint in steering) Assert.Equal(hint == steeringHint, m.IsActive(hint));
            // The ball camera's hint stays out of this list: it joins the clearance check below,
            // but isn't among those that must be gone after the kickoff.
            var hints = new[] { "Hint Gas", "Hint Brake", "Hint Nitro", "Hint Handbrake", "Hint Respawn", steeringHint };
            Assert.True(m.IsActive("Hint BallCam"), "the first match names the ball camera's key");
            AssertClear(m, [.. hints, "Hint BallCam"], $"{scheme} at {w}x{h}");

            // After the kickoff they all go.
            m.RunToMatchTime(2.1f);
            foreach (var hint in hints) Assert.False(m.IsActive(hint), hint);
        }
    }

    /// <summary>
    /// One list serves the different schemes, because a control that isn't active is skipped where
    /// the list is used.
    /// </summary>
    private static readonly string[] Controls =
        { "Score Back", "Clock Back", "pause", "btn_ballcam", "btn_respawn", "btn_gas", "btn_brake", "btn_boost", "btn_handbrake", "btn_left", "btn_right",
            "Tilt Back", "SteeringWheel" };

    /// <summary>
    /// Each hint passed in needs an entry in Owners and a child called Pointer; without them this
    /// throws instead of failing an assertion.
    /// </summary>
    private static void AssertClear(MatchHost m, string[] hints, string what)
    {
        var area = m.Runtime.Ui.SafeArea;
        foreach (var hint in hints)
        {
            var r = Rect(m, hint);
            Assert.True(r.X >= area.X - 0.5f && r.Y >= area.Y - 0.5f && r.X + r.Width <= area.X + area.Width + 0.5f
                && r.Y + r.Height <= area.Y + area.Height + 0.5f, $"{hint} inside the window ({what})");
            foreach (var control in Controls)
            {
                if (!m.IsActive(control)) continue;
                Assert.False(HintPlacement.Overlaps(r, HintPlacement.ControlRect(m.Obj(control))), $"{hint} covers {control} ({what})");
            }
            // Two hints that touch read as one two-line label.
            foreach (var other in hints)
                if (other != hint) Assert.False(HintPlacement.Overlaps(r, Rect(m, other)), $"{hint} runs into {other} ({what})");
            // The pointer sits between the plate and the control it names, nearer that control than any other.
            var tip = UiSystem.Place(m.Obj(hint).Transform.Find("Pointer")!.GameObject).Center;
            // A hint with two owners, such as the steering one, is measured to the nearer active
            // button. With no owner active, Min throws on the empty sequence, so a hint for a
            // control that isn't shown can't pass.
            float own = Owners[hint].Where(m.IsActive).Min(c => Distance(tip, HintPlacement.ControlRect(m.Obj(c))));
            Assert.True(own < HintPlacement.Gap, $"{hint}'s pointer {own:0} px from its control ({what})");
            foreach (var control in Controls)
                if (m.IsActive(control) && !Owners[hint].Contains(control))
                    Assert.True(Distance(tip, HintPlacement.ControlRect(m.Obj(control))) > own, $"{hint}'s pointer nearer {control} ({what})");
        }
    }

    private static readonly Dictionary<string, string[]> Owners = new()
    {
        ["Hint Gas"] = ["btn_gas"], ["Hint Brake"] = ["btn_brake"], ["Hint Nitro"] = ["btn_boost"], ["Hint Handbrake"] = ["btn_handbrake"],
        ["Hint Respawn"] = ["btn_respawn"], ["Hint BallCam"] = ["btn_ballcam"], ["Hint Steer"] = ["btn_left", "btn_right"],
        ["Hint Tilt"] = ["Tilt Back"], ["Hint Wheel"] = ["SteeringWheel"],
    };

    /// <summary>
    /// Shortest distance from a point to a rectangle, zero when the point is inside. On each axis
    /// at most one side can be overshot: for a rectangle from x 100 to 150, a point at 170 gives dx
    /// 20 and one at 120 gives 0. With dy 15, the first is 25 away.
    /// </summary>
    private static float Distance(Vector2 p, CanvasRect r)
    {
        float dx = MathF.Max(MathF.Max(r.X - p.X, 0f), p.X - (r.X + r.Width));
        float dy = MathF.Max(MathF.Max(r.Y - p.Y, 0f), p.Y - (r.Y + r.Height));
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    [Fact]
    public void Hints_name_the_keys_the_player_bound()
    {
        using var m = new MatchHost(beforeLoad: rt =>
        {
            // Only these three keys change, so the D and S expected below are the default keys,
            // and the steering hint has to join a rebound key with a default one.
            rt.Bindings.Rebind(InputNames.Throttle, BindingKind.Key, 0, "G");
            rt.Bindings.Rebind(InputNames.Handbrake, BindingKind.Key, 0, "LeftControl");
            rt.Bindings.Rebind(InputNames.SteerLeft, BindingKind.Key, 0, "J");
        });
        Assert.Equal("GAS  (G)", m.LabelText(ArenaObjects.HintGas));
        Assert.Equal("HAND BRAKE  (L-CTRL)", m.LabelText(ArenaObjects.HintHandbrake));
        Assert.Equal("STEER  (J / D)", m.LabelText(ArenaObjects.HintSteer));
        Assert.Equal("BRAKE  (S)", m.LabelText(ArenaObjects.HintBrake));
    }

    /// <summary>
    /// At 320x180 the scale is 0.25, so the canvas still measures 1280 by 720 and the same
    /// half-pixel tolerance, in canvas pixels, applies.
    /// </summary>
    public static readonly TheoryData<int, int> MoveSizes = new() { { 320, 180 }, { 1920, 1080 }, { 800, 600 }, { 2560, 1080 } };

    [Theory]
    [MemberData(nameof(MoveSizes))]
    public void Moved_and_scaled_controls_stay_inside_the_safe_area_and_their_hints_stay_clear(int w, int h)
    {
        using var m = Match(w, h, GameScript.Wheel, rt =>
        {
            // The layout object is never handed to the match, so the assertions below depend on
            // Set leaving the placements where the scene load picks them up.
            var layout = ControlLayout.Load(rt.Settings, rt.Log);
            // Dragged past the edges and blown up, as a careless drag would leave them.
            layout.Set(ControlLayout.Gas, new ControlLayout.Place(new Vector2(1, 1), new Vector2(300, 400), 9f));
            layout.Set(ControlLayout.Brake, new ControlLayout.Place(new Vector2(0, 0), new Vector2(-500, -80), 1.6f));
            layout.Set(ControlLayout.Boost, new ControlLayout.Place(new Vector2(0, 1), new Vector2(60, 10), 1.2f));
            layout.Set(ControlLayout.Handbrake, new ControlLayout.Place(new Vector2(1, 0), new Vector2(-40, 20), 0.1f));
            layout.Set(ControlLayout.Wheel, new ControlLayout.Place(new Vector2(0, 1), new Vector2(-200, 200), 1.6f));
        });
        var area = m.Runtime.Ui.SafeArea;
        foreach (var (name, _, _, _) in ControlLayout.Controls)
        {
            // The wheel scheme shows no turn buttons.
            if (!ControlLayout.ShownUnder(name, GameScript.Wheel))
            {
                // A control the scheme hides must really be inactive; its rectangle isn't checked
                // after that.
                Assert.False(m.IsActive(name), name + " under the wheel scheme");
                continue;
            }
            var r = HintPlacement.ControlRect(m.Obj(name));
            Assert.True(r.X >= area.X - 0.5f && r.Y >= area.Y - 0.5f && r.X + r.Width <= area.X + area.Width + 0.5f
                && r.Y + r.Height <= area.Y + area.Height + 0.5f, $"{name} at {r} inside {area}");
            // What is drawn and clicked is what the layout says: the scale is on the object.
            Assert.Equal(m.Obj(name).GetComponent<SafeAreaAnchor>()!.Scale, m.Obj(name).Transform.LocalScale.X, 0.001f);
        }
        // The scales asked for were 9 and 0.1, so these two lines show that out-of-range values
        // end at the limits.
        Assert.Equal(ControlLayout.MaxScale, m.Obj(ArenaObjects.BtnGas).GetComponent<SafeAreaAnchor>()!.Scale, 0.001f);
        Assert.Equal(ControlLayout.MinScale, m.Obj(ArenaObjects.BtnHandbrake).GetComponent<SafeAreaAnchor>()!.Scale, 0.001f);
        foreach (var hint in new[] { "Hint Gas", "Hint Brake", "Hint Nitro", "Hint Handbrake", "Hint Wheel" })
        {
            var r = Rect(m, hint);
            var own = hint switch
            {
                "Hint Gas" => "btn_gas", "Hint Brake" => "btn_brake", "Hint Nitro" => "btn_boost", "Hint Handbrake" => "btn_handbrake", _ => "SteeringWheel",
            };
            // This asks less than AssertClear: a hint only has to keep off its own control,
            // wherever that was dragged.
            Assert.False(HintPlacement.Overlaps(r, HintPlacement.ControlRect(m.Obj(own))), $"{hint} on {own}");
        }
        m.AssertNoFaults();
    }
}
