/*
 * Runs seeded and staged matches frame by frame and checks what the camera and the off-screen ball
 * marker do. Settings and window size go in before the scene loads; a test then places cars or the
 * ball, steps the host and judges the result from the transforms. Sees, InsideStatic, InsideCar
 * and Hidden work out view and overlap from positions, axes and box sizes, without asking the
 * camera code for its own verdict. Moved objects stay under physics, so a position that has to
 * last is written again before each step. Scores and the end of the match are read from static
 * fields of GameScript.
 */
using System.Numerics;
using Voltaro.Engine;
using Voltaro.Engine.Input;
using Voltaro.Engine.Physics;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
using Voltaro.Game.Play;
using Voltaro.Game.Scenes;

namespace Voltaro.Game.Tests.Play;

/// <summary>The camera over whole seeded matches: ball camera, walls and nets, cars in the way, the marker, full time.</summary>
public class MatchCameraTests
{
    // A group match, so a level score ends it at full time rather than going to a golden goal.
    private static MatchHost PlayedMatch(bool ballCamera, int seed = 5, int width = 1280, int height = 720) =>
        new(seed: seed, state: Voltaro.Game.Tournament.MainManager.GameState.Groups, calm: false, beforeLoad: rt =>
        {
            // Stored as an int, 1 for on. It has to be there before the load, because the camera
            // takes its starting mode from it.
            rt.Settings.SetInt(BallCamToggle.SettingKey, ballCamera ? 1 : 0);
            rt.Ui.SetWindowSize(width, height);
        });

    /// <summary>The frustum worked out here from the camera's axes, independent of the game's projection.</summary>
    private static bool Sees(GameObject camera, Vector3 point)
    {
        var cam = camera.GetComponent<Camera>()!;
        var t = camera.Transform;
        Vector3 d = point - t.Position;
        // Depth along the view axis, not straight-line distance. A point behind the camera gives a
        // negative depth, which the near test below turns away; no far limit is applied.
        float z = Vector3.Dot(d, t.Forward);
        if (z < cam.Near) return false;
        // Dividing by 360 halves the angle and converts it to radians in one go, taking the field
        // of view as the vertical one. At 60 degrees tan is 0.577, so a point 10 deep may lie 5.77
        // above or below the axis and, with an aspect of 1.5, 8.66 to either side.
        float tan = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        // Only the single point is tested, so a ball whose centre is just inside the edge counts
        // as seen even if part of it is cut off.
        return MathF.Abs(Vector3.Dot(d, t.Up)) <= z * tan && MathF.Abs(Vector3.Dot(d, t.Right)) <= z * tan * cam.Aspect;
    }

    /// <summary>A marker part's drawn box: its widget's size around its centre (the tip's centre goes round with the arrow).</summary>
    private static CanvasRect Drawn(MatchHost m, string name)
    {
        var go = m.Obj(name);
        // The box comes from the widget's own size, upright and unscaled, so a scale put on a part
        // would not show up here.
        var size = go.GetComponent<Widget>()!.Size;
        var c = UiSystem.RectOf(go).Center;
        return new CanvasRect(c.X - size.X / 2f, c.Y - size.Y / 2f, size.X, size.Y);
    }

    /// <summary>The static box (wall, post, net, stand) the point is inside, if any.</summary>
    private static string? InsideStatic(Runtime rt, Vector3 p)
    {
        var boxes = new List<BoxCollider>();
        rt.FindObjectsOfType(boxes);
        foreach (var box in boxes)
        {
            // Triggers don't block anything, inactive boxes aren't in play, and a box with a rigid
            // body on it or above it belongs to something that moves; cars are InsideCar's
            // business.
            if (box.IsTrigger || !box.GameObject.ActiveInHierarchy || HasBody(box.GameObject)) continue;
            // Taking the point into the box's own space lets one test against the half sizes serve
            // rotated and scaled boxes too. The box's centre is an offset in that same space, so
            // it is subtracted after the transform.
            Matrix4x4.Invert(box.Transform.LocalToWorld, out var inv);
            Vector3 local = Vector3.Transform(p, inv) - box.Center;
            Vector3 half = box.Size / 2f;
            // The comparisons are strict, so a camera resting exactly on a surface is not counted
            // as inside it.
            if (MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z) return box.GameObject.Name;
        }
        return null;
    }

    /// <summary>The car whose box the point is inside, if any.</summary>
    private static string? InsideCar(Runtime rt, Vector3 p)
    {
        foreach (var name in new[] { ArenaObjects.MyCar, ArenaObjects.ChaseCar, ArenaObjects.ChaseCar2 })
        {
            var car = rt.Find(name);
            // This one pattern skips both a car that the match doesn't have and a car without a
            // box, so the list may name cars that are absent from some matches.
            if (car?.GetComponent<BoxCollider>() is not { } box) continue;
            Matrix4x4.Invert(car.Transform.LocalToWorld, out var inv);
            Vector3 local = Vector3.Transform(p, inv) - box.Center;
            Vector3 half = box.Size / 2f;
            if (MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z) return name;
        }
        return null;
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]
    [InlineData(false, 90f)]
    [InlineData(true, 180f)]
    public void A_car_thrown_onto_the_camera_never_has_it_inside_its_box(bool ballCamera, float roll)
    {
        // The ball camera setting is written before the load, so the match opens in the mode under
        // test and no time is spent easing into it.
        using var m = new MatchHost(beforeLoad: rt => rt.Settings.SetInt(BallCamToggle.SettingKey, ballCamera ? 1 : 0));
        var cam = m.Obj(ArenaObjects.MainCamera);
        m.Host.RunFrames(60);
        var chase = m.Obj(ArenaObjects.ChaseCar);
        var body = chase.GetComponent<RigidBody>()!;
        // Without gravity and with its velocities cleared each frame, the car stays about where it
        // is put instead of dropping away from the camera.
        body.UseGravity = false;
        // Right where the camera is (a close-up after a collision), upright, on its side or upside down.
        for (int f = 0; f < 20; f++)
        {
            // The car is moved onto the camera's latest position each time, so the camera has to
            // get clear of a new overlap in each of the twenty frames, not just once. The check
            // reads both positions after the step.
            chase.Transform.Position = cam.Transform.Position;
            chase.Transform.EulerAngles = new Vector3(0f, 30f, roll);
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            m.Host.RunFrames(1);
            Assert.Null(InsideCar(m.Runtime, cam.Transform.Position));
        }
        // Getting out of the car must not have pushed the camera into a wall, net or stand.
        Assert.Null(InsideStatic(m.Runtime, cam.Transform.Position));
    }

    private static bool HasBody(GameObject go)
    {
        // The walk starts at the object itself and goes up through its parents, so a collider on a
        // child of a moving object counts as moving too.
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<RigidBody>() != null) return true;
        return false;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Over_a_whole_match_the_camera_stays_clear_of_walls_and_the_ball_camera_keeps_the_ball_in_view(bool ballCamera)
    {
        using var m = PlayedMatch(ballCamera);
        Autopilot.Install(m.Obj(ArenaObjects.MyCar), 0.5f, simple: false);
        var cam = m.Obj(ArenaObjects.MainCamera);
        var ball = m.Obj(ArenaObjects.CurrentBall);
        var car = m.Obj(ArenaObjects.MyCar);
        int frames = 0, outOfView = 0, goals = 0;
        // A time scale of zero is taken as the end of the match. The cap of 5700 frames keeps a
        // match that never ends from hanging the run; it then fails on gameIsFinished below.
        while (m.Runtime.Time.TimeScale > 0f && frames < 60 * 95)
        {
            // Halfway through without a goal, one rolls in, so the kickoff reset is seen by the camera too.
            if (frames == 60 * 45 && GameScript.PlayerGoals + GameScript.OpponentGoals == 0) m.BallInto(opponentsGoal: true);
            m.Host.RunFrames(1);
            frames++;
            Vector3 c = cam.Transform.Position;
            string? inside = InsideStatic(m.Runtime, c);
            Assert.True(inside == null, $"frame {frames}: camera inside {inside} at {c}, car at {car.Transform.Position} fwd {car.Transform.Forward}");
            string? inCar = InsideCar(m.Runtime, c);
            Assert.True(inCar == null, $"frame {frames}: camera inside the car {inCar} at {c}");
            // The ray starts 1.5 above the car's position, so it runs over the ground instead of
            // along it. Only static colliders are asked about: other cars in the way have a test
            // of their own.
            Vector3 from = car.Transform.Position + Vector3.UnitY * 1.5f;
            bool behind = m.Runtime.Physics.RaycastStatic(from, c - from, (c - from).Length(), out var hit);
            Assert.False(behind, behind ? $"frame {frames}: {hit.GameObject.Name} between the car and the camera" : "");
            // The car camera is allowed to lose the ball, so the count is held to zero only when
            // the ball camera is on.
            if (!Sees(cam, ball.Transform.Position)) outOfView++;
            if (ballCamera) Assert.True(outOfView == 0, $"frame {frames}: ball out of the ball camera's view");
            // The sum is refreshed after each step and only its last value matters, for the check
            // that at least one kickoff reset was seen.
            goals = GameScript.PlayerGoals + GameScript.OpponentGoals;
        }
        Assert.True(GameScript.gameIsFinished, "the match did not end");
        Assert.True(goals > 0, "no goal: the kickoff resets went unexercised");
        m.AssertNoFaults();
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_marker_shows_exactly_while_the_ball_is_out_of_view_whole_at_the_windows_edge(int w, int h)
    {
        using var m = PlayedMatch(ballCamera: false, seed: 9, width: w, height: h);
        var area = m.Runtime.Ui.SafeArea;
        // As the window's renderer sets it each frame.
        m.Obj(ArenaObjects.MainCamera).GetComponent<Camera>()!.Aspect = w / (float)h;
        Autopilot.Install(m.Obj(ArenaObjects.MyCar), 0.5f, simple: false);
        var cam = m.Obj(ArenaObjects.MainCamera);
        var ball = m.Obj(ArenaObjects.CurrentBall);
        var marker = m.Obj(ArenaObjects.BallMarker).GetComponent<BallMarker>()!;
        int shown = 0, hidden = 0;
        var car = m.Obj("My Car");
        for (int f = 0; f < 60 * 40; f++)
        {
            // Now and then the ball drops in behind the car, so the marker has something to show whoever drives.
            if (f % 600 == 300)
            {
                var behind = car.Transform.Position - car.Transform.Forward * 10f;
                ball.Transform.Position = new Vector3(behind.X, 3f, behind.Z);
            }
            m.Host.RunFrames(1);
            bool outside = !Sees(cam, ball.Transform.Position);
            // Compared on each frame in both directions, so a marker that comes up late or lingers
            // by a single frame fails. Showing has to follow the view at once; the fade is left to
            // Alpha.
            Assert.Equal(outside, marker.Showing);
            if (outside) shown++;
            else hidden++;
            // On a frame where the marker is due but still fully transparent, its position isn't
            // judged.
            if (!outside || marker.Alpha <= 0f) continue;
            // At the window's edge (not the canvas's: a 4:3 window reaches above and below it), and whole:
            // the circle, the arrow's tip and the distance inside the window, the tip clear of the distance.
            var at = marker.Transform.LocalPosition;
            // One canvas pixel of slack on top of the margin. Being close to any one of the four
            // edges is enough.
            float edge = BallMarker.EdgeMargin + 1f;
            Assert.True(at.X < area.X + edge || at.X > area.X + area.Width - edge || at.Y < area.Y + edge || at.Y > area.Y + area.Height - edge,
                $"marker at {at} is not at an edge of {area}");
            var tip = Drawn(m, "Arrow Tip");
            var label = Drawn(m, "Label - BallDistance");
            foreach (var (part, r) in new[] { ("circle", Drawn(m, "Marker Back")), ("arrow", tip), ("distance", label) })
                Assert.True(r.X >= area.X - 0.5f && r.Y >= area.Y - 0.5f && r.X + r.Width <= area.X + area.Width + 0.5f && r.Y + r.Height <= area.Y + area.Height + 0.5f,
                    $"marker's {part} at {r} cut by the window's edge {area}");
            Assert.False(HintPlacement.Overlaps(tip, label), $"the arrow at {tip} runs through the distance at {label}");
        }
        // Guards against an empty pass: if the ball had stayed in view throughout, the checks
        // inside the loop would never have run.
        Assert.True(shown > 0 && hidden > 0, $"shown {shown}, hidden {hidden} frames: both states must come up");
    }

    public static TheoryData<string, Vector3, int> OffScreen => new()
    {
        // where the ball is, relative to the car facing +z; which way the arrow's side of the screen is (-1 left, 1 right)
        // (the car camera turns towards a ball beside the car, so only one behind the camera stays out of view)
        { "behind, to the left", new(-10f, 0f, -14f), -1 },
        { "behind, to the right", new(12f, 0f, -14f), 1 },
    };

    [Theory]
    [MemberData(nameof(OffScreen))]
    public void The_marker_points_to_the_side_the_ball_is_on_and_fades_in_and_out(string place, Vector3 offset, int side)
    {
        using var m = new MatchHost();
        var car = m.Obj(ArenaObjects.MyCar);
        var ball = m.Obj(ArenaObjects.CurrentBall);
        var marker = m.Obj(ArenaObjects.BallMarker).GetComponent<BallMarker>()!;
        // Half a minute of play isn't needed here; thirty frames give the camera time to settle
        // behind the car before the ball is moved.
        m.Host.RunFrames(30);
        ball.Transform.Position = car.Transform.Position + offset + Vector3.UnitY * GameScene.BallRadius;
        ball.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        m.Host.RunFrames(1);
        Assert.True(marker.Showing, place);
        // One frame after the ball leaves the view the fade must have begun but not finished,
        // which rules out both a delay and a jump to full strength.
        Assert.InRange(marker.Alpha, 0.01f, 0.5f);
        m.Host.RunFrames(20);
        Assert.Equal(1f, marker.Alpha);
        // 640 is the middle of the 1280-wide canvas, so the sign tells which half the marker is
        // in: a marker at 100 gives -1, the value expected for the ball on the left.
        Assert.Equal(side, MathF.Sign(marker.Transform.LocalPosition.X - 640f));
        Assert.EndsWith(" m", m.LabelText(ArenaObjects.LabelBallDistance));

        // Eight ahead of a car facing +z puts the ball back in view. Showing has to drop on the
        // next frame, while the body may stay active until the fade has run out.
        ball.Transform.Position = car.Transform.Position + new Vector3(0f, GameScene.BallRadius, 8f);
        m.Host.RunFrames(1);
        Assert.False(marker.Showing, place + ": ball back in front");
        m.Host.RunFrames(20);
        Assert.Equal(0f, marker.Alpha);
        Assert.False(m.IsActive(ArenaObjects.MarkerBody));
    }

    private static readonly string[] HudControls =
        { "Score Back", "Clock Back", "pause", "btn_ballcam", "btn_respawn", "btn_gas", "btn_brake", "btn_boost", "btn_handbrake", "btn_left", "btn_right",
            "Tilt Back", "SteeringWheel" };

    [Theory]
    [InlineData(1280, 720, GameScript.Touch)]
    [InlineData(800, 600, GameScript.Wheel)]
    [InlineData(2560, 1440, GameScript.Touch)]
    [InlineData(2560, 1080, GameScript.Tilt)]
    public void The_marker_covers_no_control_wherever_the_ball_is(int w, int h, string scheme)
    {
        using var m = new MatchHost(scheme: scheme, beforeLoad: rt => rt.Ui.SetWindowSize(w, h));
        // Set by hand to match the window, so the camera's sideways view agrees with the HUD's
        // shape.
        m.Obj(ArenaObjects.MainCamera).GetComponent<Camera>()!.Aspect = w / (float)h;
        var car = m.Obj(ArenaObjects.MyCar);
        var ball = m.Obj(ArenaObjects.CurrentBall);
        var marker = m.Obj(ArenaObjects.BallMarker).GetComponent<BallMarker>()!;
        m.RunToMatchTime(2.5f);
        int shown = 0;
        // The ball all round the car, near and far: to its right it used to sit on the boost button.
        for (int deg = 0; deg < 360; deg += 15)
            foreach (float r in new[] { 6f, 14f })
            {
                // The angle runs from +x towards +z: 0 degrees puts the ball on the +x side of the
                // car and 90 on the +z side. With 24 angles and two distances there are 48
                // placements.
                float a = deg * MathF.PI / 180f;
                var at = car.Transform.Position + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                // The ball is pinned for fifteen frames so that the camera and the marker's fade
                // can catch up. Only the state after the last of them is checked.
                for (int f = 0; f < 15; f++)
                {
                    ball.Transform.Position = new Vector3(at.X, 1f, at.Z);
                    ball.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
                    m.Host.RunFrames(1);
                }
                // Where the ball is in view there is no marker to judge, so the placement is
                // passed over and not counted.
                if (!marker.Showing || marker.Alpha <= 0f) continue;
                shown++;
                var ring = Drawn(m, "Marker Ring");
                foreach (var control in HudControls)
                {
                    if (!m.IsActive(control)) continue;
                    Assert.False(HintPlacement.Overlaps(ring, HintPlacement.ControlRect(m.Obj(control))),
                        $"the marker {ring} covers {control} with the ball at {deg}° {r} m ({w}x{h})");
                }
            }
        // Enough placements must really have shown the marker, or the overlap checks would have
        // proved little.
        Assert.True(shown > 6, $"the marker showed only {shown} times");
        // Drawn over the goal banner, never under it.
        Assert.True(m.Obj("MarkerCanvas").GetComponent<Canvas>()!.SortOrder > m.Obj("GoalCanvas").GetComponent<Canvas>()!.SortOrder);
        m.AssertNoFaults();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_that_comes_between_the_camera_and_the_players_car_is_risen_over(bool ballCamera)
    {
        using var m = new MatchHost(beforeLoad: rt => rt.Settings.SetInt(BallCamToggle.SettingKey, ballCamera ? 1 : 0));
        var car = m.Obj(ArenaObjects.MyCar);
        var cam = m.Obj(ArenaObjects.MainCamera);
        m.Host.RunFrames(60);
        // The other car in mid-air on the line of sight (a jump), between the camera and ours.
        var chase = m.Obj(ArenaObjects.ChaseCar);
        var body = chase.GetComponent<RigidBody>()!;
        body.UseGravity = false;
        // This is the same starting point that Hidden uses, so the set-up and the measurement
        // share one line of sight.
        Vector3 from = car.Transform.Position + Vector3.UnitY * CameraFollow.CarLookHeight;
        // The point is 45 percent of the way from the car to the camera. Hidden takes the roof as
        // 0.8 above the position, so lowering the car by 0.8 puts its roof right on the line, at a
        // distance of about 0.
        chase.Transform.Position = Vector3.Lerp(from, cam.Transform.Position, 0.45f) - Vector3.UnitY * 0.8f;
        body.Velocity = Vector3.Zero;
        Assert.True(Hidden(car, cam, chase) < 1.5f, "the set-up should put the car in the way");
        m.Host.RunFrames(45);
        body.Velocity = Vector3.Zero;
        // The obstacle hangs in the air with gravity off, so the gap has to come from the camera
        // moving. The checks after this rule out cheap ways of gaining it: closing in on the car,
        // losing it from view or entering a wall.
        Assert.True(Hidden(car, cam, chase) > 1.5f, $"the other car still fills the view ({Hidden(car, cam, chase):0.00} m off the line)");
        Assert.True(Vector3.Distance(cam.Transform.Position, car.Transform.Position) > 4f, "the camera crowds the car");
        Assert.True(Sees(cam, car.Transform.Position), "the player's car left the view");
        Assert.Null(InsideStatic(m.Runtime, cam.Transform.Position));
    }

    /// <summary>
    /// Short names for the rows below. W2 is the half width itself, so X0 + W2 and X0 - W2 are the
    /// two sides of the pitch.
    /// </summary>
    private const float X0 = GameScene.PitchCenterX, W2 = GameScene.HalfWidth, Own = GameScene.PlayerGoalLine, Far = GameScene.OpponentGoalLine;

    /// <summary>
    /// The rows put the car where the camera has little room behind it, or the ball where it is far
    /// off, close beside or past the goal line. Heading 0 faces +z, towards the opponent's goal,
    /// and 180 faces the player's own.
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3> CarAndBall => new()
    {
        // where the car stands and its heading, where the ball lies
        { "by its own goal, ball 54 m upfield", new(10.3f, 0.9f, -45.1f), 0f, new(10.3f, 1f, 8.9f) },
        { "by its own goal facing it, ball upfield", new(10.3f, 0.9f, -45.1f), 180f, new(4f, 1f, 0f) },
        { "in its own goal mouth, ball in the far corner", new(X0 - 5f, 0.9f, Own + 0.8f), 0f, new(X0 + W2 - 2f, 1f, Far - 2f) },
        { "at the corner wedge by its own goal, ball across", new(X0 + W2 - 3f, 0.9f, Own + 3f), 225f, new(X0 - W2 + 3f, 1f, Own + 8f) },
        { "against the side wall, ball across the pitch", new(X0 + W2 - 1.2f, 0.9f, -16f), 90f, new(X0 - W2 + 2f, 1f, -16f) },
        { "at the far corner wedge, ball back upfield", new(X0 - W2 + 3f, 0.9f, Far - 3f), 45f, new(X0 + 8f, 1f, Own + 10f) },
        { "midfield, ball just beside", new(X0, 0.9f, -16f), 0f, new(X0 + 3.5f, 1f, -16f) },
        { "at the far goal, ball behind it in the net", new(X0, 0.9f, Far - 3f), 0f, new(X0 + 2f, 1f, Far + 2f) },
    };

    [Theory]
    [MemberData(nameof(CarAndBall))]
    public void The_ball_camera_keeps_the_car_in_the_foreground_looking_past_it_at_the_ball(string place, Vector3 carAt, float heading, Vector3 ballAt)
    {
        foreach (var (w, h) in new[] { (1280, 720), (800, 600), (2560, 1080) })
        {
            using var m = new MatchHost(beforeLoad: rt =>
            {
                rt.Settings.SetInt(BallCamToggle.SettingKey, 1);
                rt.Ui.SetWindowSize(w, h);
            });
            var car = m.Obj(ArenaObjects.MyCar);
            var ball = m.Obj(ArenaObjects.CurrentBall);
            var cam = m.Obj(ArenaObjects.MainCamera);
            // The computer cars out of the way, so nothing comes between.
            m.Obj(ArenaObjects.ChaseCar).Transform.Position = new Vector3(X0 - W2 + 2f, 0.9f, -16f + (carAt.X < X0 ? 20f : -20f));
            // Car and ball are put back before each step, so the camera settles on a still scene
            // and the outcome doesn't depend on where physics would have taken them.
            for (int f = 0; f < 150; f++)
            {
                Hold(car, carAt, heading);
                Hold(ball, ballAt, 0f);
                m.Host.RunFrames(1);
            }
            string what = $"{place} at {w}x{h}: camera {cam.Transform.Position}";
            Assert.True(Sees(cam, car.Transform.Position), what + ", the car left the view");
            // A second point 0.8 higher makes sure the car isn't merely clipped into view at the
            // bottom of the screen.
            Assert.True(Sees(cam, car.Transform.Position + Vector3.UnitY * 0.8f), what + ", the car's roof left the view");
            Assert.True(Sees(cam, ball.Transform.Position), what + ", the ball left the view");
            float toCar = Vector3.Distance(cam.Transform.Position, car.Transform.Position);
            // Distances from the camera decide what is in the foreground, so this also has to hold
            // for the row with the ball only 3.5 from the car.
            Assert.True(toCar < Vector3.Distance(cam.Transform.Position, ball.Transform.Position), what + ", the car is not in front of the ball");
            Assert.True(toCar > 3f, what + $", the camera crowds the car ({toCar:0.0} m)");
            Assert.Null(InsideStatic(m.Runtime, cam.Transform.Position));
            m.AssertNoFaults();
        }
    }

    /// <summary>
    /// Moves an object and stops it. Without clearing the velocities, speed gathered in one step
    /// would carry it off its place in the next. An object without a rigid body is only moved.
    /// </summary>
    private static void Hold(GameObject go, Vector3 at, float heading)
    {
        go.Transform.Position = at;
        go.Transform.EulerAngles = new Vector3(0f, heading, 0f);
        if (go.GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    // How far the other car's roof is from the line of sight between the camera and the player's car.
    private static float Hidden(GameObject car, GameObject cam, GameObject other)
    {
        // The result is the part of the car-to-roof vector at right angles to the line of sight.
        // With the line along x and the roof at (3, 4, 0) from the start, 3 lies along the line
        // and the distance is 4. The line isn't cut off at the camera, so a car beyond it can
        // measure small as well.
        Vector3 from = car.Transform.Position + Vector3.UnitY * CameraFollow.CarLookHeight;
        Vector3 d = Vector3.Normalize(cam.Transform.Position - from);
        Vector3 roof = other.Transform.Position + Vector3.UnitY * 0.8f;
        Vector3 rel = roof - from;
        return (rel - d * Vector3.Dot(rel, d)).Length();
    }

    [Fact]
    public void The_ball_camera_toggles_from_its_key_and_button_eases_and_is_remembered()
    {
        // No setting is written here, so the match starts as a first one does: car camera, with
        // the hint showing.
        using var m = new MatchHost();
        var follow = m.Obj(ArenaObjects.MainCamera).GetComponent<CameraFollow>()!;
        Assert.True(m.IsActive(ArenaObjects.HintBallCam), "first match: the hint names the key");
        Assert.Contains("(C)", m.LabelText(ArenaObjects.HintBallCam));
        Assert.False(follow.BallCamera);

        m.Host.TapButton(InputNames.BallCamera);
        Assert.True(follow.BallCamera);
        // The mode switches at once but the blend has only begun, so the view eases over; a
        // quarter of a second later it must be exactly 1.
        Assert.InRange(follow.BallBlend, 0.05f, 0.3f);
        Assert.False(m.IsActive(ArenaObjects.HintBallCam));
        m.Host.RunSeconds(0.25f);
        Assert.Equal(1f, follow.BallBlend);
        Assert.Equal(1, m.Runtime.Settings.GetInt(BallCamToggle.SettingKey));

        m.Click(ArenaObjects.BtnBallcam);
        Assert.False(follow.BallCamera);
        Assert.Equal(0, m.Runtime.Settings.GetInt(BallCamToggle.SettingKey));
        // Switched on again so that the stored setting is 1 when the next match loads.
        m.Click(ArenaObjects.BtnBallcam);

        // Paused, the key waits for play.
        m.Click(ArenaObjects.Pause);
        m.Host.TapButton(InputNames.BallCamera);
        // The camera was on before the pause, so a tap that got through would have turned it off.
        Assert.True(follow.BallCamera);

        // The next match starts in the ball camera, with no hint.
        m.Runtime.Time.TimeScale = 1f;
        m.Host.LoadScene(GameScene.Name);
        m.Host.RunFrames(2);
        // Looked up again, because the component held from before belongs to the scene that was
        // replaced.
        var again = m.Obj(ArenaObjects.MainCamera).GetComponent<CameraFollow>()!;
        Assert.True(again.BallCamera);
        // After only two frames the blend is already full, so the match opens in the ball camera
        // instead of easing into it.
        Assert.Equal(1f, again.BallBlend);
        Assert.False(m.IsActive(ArenaObjects.HintBallCam));
    }

    public static TheoryData<string, Vector3> FullTimeBall => new()
    {
        { "near the player's goal", new(GameScene.PitchCenterX + 6f, GameScene.BallRadius, GameScene.PlayerGoalLine + 8f) },
        { "near the opponent's goal", new(GameScene.PitchCenterX - 8f, GameScene.BallRadius, GameScene.OpponentGoalLine - 6f) },
        { "in a corner", new(GameScene.PitchCenterX + GameScene.HalfWidth - 3f, GameScene.BallRadius, GameScene.OpponentGoalLine - 3f) },
    };

    [Theory]
    [MemberData(nameof(FullTimeBall))]
    public void At_full_time_the_camera_frames_the_ball_and_the_nearer_goal(string place, Vector3 ballAt)
    {
        using var m = new MatchHost(state: Voltaro.Game.Tournament.MainManager.GameState.Groups);
        // Set once the match has been built, so that full time comes within seconds. The ball is
        // placed only after 3.5 seconds of play, which leaves it little time to be knocked away
        // before the end.
        GameScript.gameTimer = 4f;
        m.RunToMatchTime(3.5f);
        var ball = m.Obj(ArenaObjects.CurrentBall);
        ball.Transform.Position = ballAt;
        ball.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        m.Host.RunUntil(() => GameScript.gameIsFinished, 3f);
        // Gives the full-time shot time to take over and settle before it is judged.
        m.Host.RunSeconds(2f);
        var cam = m.Obj(ArenaObjects.MainCamera);
        Assert.True(cam.GetComponent<CameraFollow>()!.FullTimeShot, $"finished {GameScript.gameIsFinished} scale {m.Runtime.Time.TimeScale} t {m.Elapsed}");
        // The nearer goal is worked out from where the ball lies now, not from ballAt, since it
        // may have moved before the end. An exact tie goes to the opponent's goal.
        float goalZ = MathF.Abs(ball.Transform.Position.Z - GameScene.PlayerGoalLine) < MathF.Abs(ball.Transform.Position.Z - GameScene.OpponentGoalLine)
            ? GameScene.PlayerGoalLine : GameScene.OpponentGoalLine;
        // The point aimed for is the middle of the goal mouth, at half its height, so a shot that
        // only catches a post isn't enough.
        var goal = new Vector3(GameScene.PitchCenterX, GameScene.GoalHeight / 2f, goalZ);
        Assert.True(Sees(cam, ball.Transform.Position), place + ": ball out of the shot");
        Assert.True(Sees(cam, goal), place + ": goal out of the shot");
        Assert.Null(InsideStatic(m.Runtime, cam.Transform.Position));
        Assert.True(m.IsActive(ArenaObjects.Endpopup));
    }
}
