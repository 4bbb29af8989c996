/*
 * Tests the built-in player in two parts: the pressing of menu buttons and the driving of the car.
 * The menu tests build a tiny scene from Logs buttons, where each press logs itself and reveals
 * the next object, then let AutoPlayer run until it quits and read the log. The driving tests call
 * AutoDriver.Plan directly with fixed positions and check the aim point and the command, with no
 * host or scene.
 */
using System.Numerics;
using Voltaro.Engine;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
using Voltaro.Game.Autoplay;
using Voltaro.Game.Scenes;

namespace Voltaro.Game.Tests.Whole;

public sealed class AutoPlayerTests
{
    /// <summary>
    /// A button that works once: it logs the press, shows the next object and hides itself, so the
    /// log order proves the order of presses.
    /// </summary>
    private sealed class Logs : Behaviour
    {
        public GameObject? Show;
        public void OnClick()
        {
            Runtime.Log.Write("clicked " + GameObject.Name);
            Show?.SetActive(true);
            GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Gives the object both a sprite with a size and a hit area, so that it can be pressed through
    /// the pointer.
    /// </summary>
    private static GameObject Button(Runtime rt, GameObject parent, string name, Vector2 at)
    {
        var go = rt.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(at.X, at.Y, 0);
        go.Add(new Sprite { Size = new Vector2(200, 80) });
        go.AddComponent<HitArea>();
        go.AddComponent<Logs>();
        return go;
    }

    // A title with a start button; under it a covered play button; the end popup appears after play.
    private static void BuildMenu(Runtime rt)
    {
        var canvas = rt.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var start = Button(rt, canvas, "btn_start", new Vector2(0, 0));
        // The 300 offset exceeds the 200 width, so the two buttons do not overlap; play stays
        // inactive until start is pressed.
        var play = Button(rt, canvas, "btn_play", new Vector2(300, 0));
        play.SetActive(false);
        start.GetComponent<Logs>()!.Show = play;
        var popup = rt.CreateObject("Endpopup", canvas);
        popup.SetActive(false);
        // Links the last step: pressing play shows the popup, on which the player is expected to
        // end its run.
        play.GetComponent<Logs>()!.Show = popup;
    }

    [Fact]
    public void Presses_made_by_a_frame_system_reach_the_buttons_and_it_quits_on_the_end_popup()
    {
        using var host = new TestHost(seed: 3);
        host.Runtime.Scenes.Register("Menu", BuildMenu);
        host.LoadScene("Menu");
        var player = AutoPlayer.Install(host.Runtime);

        // RunUntil returns whether the condition was met, so a player that never quits fails here
        // after 30 simulated seconds.
        Assert.True(host.RunUntil(() => host.Runtime.Quit, maxSeconds: 30));
        Assert.False(player.Failed);
        var order = host.LogLines.Where(l => l.StartsWith("clicked", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "clicked btn_start", "clicked btn_play" }, order);
        Assert.Contains(host.LogLines, l => l.StartsWith("Autoplay: tournament over", StringComparison.Ordinal));
    }

    [Fact]
    public void A_button_under_a_blocking_sprite_is_not_pressed_and_the_run_gives_up()
    {
        using var host = new TestHost(seed: 3);
        host.Runtime.Scenes.Register("Menu", rt =>
        {
            BuildMenu(rt);
            var cover = rt.CreateObject("Cover", rt.Find(MenuObjects.Canvas));
            // Added after the buttons on the same canvas and large enough to cover them both, so
            // it takes the pointer in their place.
            cover.Add(new Sprite { Size = new Vector2(1280, 720), BlocksPointer = true });
        });
        host.LoadScene("Menu");
        var player = AutoPlayer.Install(host.Runtime);

        // The ten seconds beyond GiveUpAfter let the player reach its own limit and quit, so the
        // test sees a deliberate failure rather than a timeout.
        Assert.True(host.RunUntil(() => host.Runtime.Quit, maxSeconds: AutoPlayer.GiveUpAfter + 10));
        Assert.True(player.Failed);
        Assert.Equal(0, player.Clicks);
        Assert.DoesNotContain(host.LogLines, l => l.StartsWith("clicked", StringComparison.Ordinal));
    }

    /// <summary>
    /// In each row the ball is at the origin and the goal lies along +Z, so a negative Z is behind
    /// the ball and a positive one is on the goal side.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3> Positions => new()
    {
        // name, car, car heading, ball, goal
        { "behind the ball on the line", new(0, 0, -10), Vector3.UnitZ, new(0, 0, 0), new(0, 0, 30) },
        { "goal side of the ball", new(2, 0, 8), -Vector3.UnitZ, new(0, 0, 0), new(0, 0, 30) },
        { "beside the ball", new(10, 0, 0), Vector3.UnitZ, new(0, 0, 0), new(0, 0, 30) },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void The_driver_never_drives_through_the_ball_towards_its_own_side(string name, Vector3 car, Vector3 heading, Vector3 ball, Vector3 goal)
    {
        var cmd = AutoDriver.Plan(car, heading, Vector3.Zero, ball, goal, out var aim);
        var line = Vector3.Normalize(goal - ball);
        // Signed distance of the aim from the ball along the line to the goal: positive is beyond
        // the ball, negative behind it. With these rows it equals aim.Z.
        float along = Vector3.Dot(aim - ball, line);
        if (name == "behind the ball on the line")
        {
            Assert.True(along > 0, "pushes through the ball towards the goal");
            Assert.True(cmd.Throttle);
            // The car already points along the line, so almost no steering may be asked for.
            Assert.InRange(cmd.Steer, -0.1f, 0.1f);
        }
        else
        {
            // lines up behind the ball first
            Assert.True(along < 0, $"{name}: aims behind the ball, got {aim}");
            Assert.True(cmd.Throttle);
        }
        if (name == "goal side of the ball")
        {
            // goes round on its own side (x > 0) rather than through the ball
            Assert.True(aim.X > 1f, $"detours on the car's side, got {aim}");
        }
    }

    [Theory]
    [InlineData(90f, 1f)]
    [InlineData(-90f, -1f)]
    [InlineData(10f, 0.4f)]
    public void Steering_follows_the_angle_to_the_aim(float degrees, float steer)
    {
        // aim straight ahead of a car rotated by -degrees: the aim lies `degrees` off its nose, to the right when positive
        float r = degrees * MathF.PI / 180f;
        // For 90 degrees the heading is (-1, 0, 0), which puts the ball at +Z on the car's right
        // and calls for full steer of 1.
        var heading = new Vector3(MathF.Sin(-r), 0, MathF.Cos(-r));
        var ball = new Vector3(0, 0, 20);
        // Car, ball and goal lie on one line with the car behind the ball, so no detour shifts the
        // aim and only the heading decides the steer.
        var cmd = AutoDriver.Plan(Vector3.Zero, heading, Vector3.Zero, ball, new Vector3(0, 0, 60), out _);
        // Compared to two decimals, since the angle comes from floating-point trigonometry.
        Assert.Equal(steer, cmd.Steer, 2);
    }
}
