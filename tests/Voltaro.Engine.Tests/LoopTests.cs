/*
 * Checks the engine as a whole through small behaviours that count their callbacks: kept objects,
 * objects made in mid-frame, delayed calls, messages by name, faults, sequences, frame time
 * limits, pointer routing and transforms. The fixtures register scenes in their constructors, load
 * one, and then advance time through RunFrames, RunSeconds or a direct Runtime.Frame with a chosen
 * length. Direct frames are used where the length itself is under test. Several timing tests rest
 * on 60 Hz frames against 50 Hz physics steps, and on the tighter cap that holds for the first
 * frames after a load.
 */
using System.Collections;
using System.Numerics;
using Voltaro.Engine;
using Voltaro.Engine.Diagnostics;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Timing;
using Voltaro.Engine.Ui;

namespace Voltaro.Engine.Tests;

/// <summary>
/// Counts each kind of callback separately, so a test can tell a start that ran twice from a frame
/// that was missed.
/// </summary>
internal sealed class Counter : Behaviour, IFrameStep
{
    public int Value;
    public int Frames;
    public int Started;
    public int Clicks;
    public bool Throw;
    protected override void OnStart() => Started++;
    public void OnFrame()
    {
        Frames++;
        // Frames is raised before the throw, so the count still shows that the callback was
        // entered.
        if (Throw) throw new InvalidOperationException("boom");
    }
    /// <summary>
    /// Called by name from Invoke and SendMessage, so the string in those calls must match the
    /// method name.
    /// </summary>
    public void Bump() => Value++;
    /// <summary>
    /// The argument arrives boxed and is unboxed as an int; another type, even a long, would throw
    /// InvalidCastException.
    /// </summary>
    public void Add(object amount) => Value += (int)amount;
    public void OnClick() => Clicks++;
}

/// <summary>Creates an object in the middle of a frame, the way a singleton made on first use does.</summary>
internal sealed class Spawner : Behaviour, IFrameStep
{
    public Counter? Spawned;
    public bool CreatedAtOnce;
    public void OnFrame()
    {
        // Makes the spawn happen once; without it each frame would add another object and replace
        // the reference.
        if (Spawned != null) return;
        Spawned = Runtime.CreateObject("spawned").AddComponent<Counter>();
        // True only when the new object can already be found by name in the same callback while
        // its OnStart has not yet run.
        CreatedAtOnce = Runtime.Find("spawned") != null && Spawned.Started == 0;
    }
}

public sealed class LoopTests : IDisposable
{
    private readonly TestHost _host = new TestHost();

    public LoopTests()
    {
        _host.Runtime.Scenes.Register("One", rt =>
        {
            var keeper = rt.CreateObject("keeper");
            keeper.AddComponent<Counter>();
            // Marks the object to outlive scene loads; its neighbour called local is left unmarked
            // for contrast.
            rt.Keep(keeper);
            rt.CreateObject("local").AddComponent<Counter>();
        });
        _host.Runtime.Scenes.Register("Two", rt => rt.CreateObject("two"));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Kept_objects_keep_their_state_across_loads()
    {
        _host.LoadScene("One");
        var kept = _host.Find("keeper")!.GetComponent<Counter>()!;
        kept.Value = 41;
        _host.LoadScene("Two");
        Assert.Null(_host.Find("local"));
        Assert.Same(kept, _host.Find("keeper")!.GetComponent<Counter>());
        _host.RunFrames(1);
        Assert.Equal(41, kept.Value);
        // Still 1 after the second load and a frame: a kept behaviour goes on as it was and is not
        // started again.
        Assert.Equal(1, kept.Started);
        Assert.Equal("Two", _host.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Object_created_in_a_frame_is_created_at_once_and_started_before_its_first_frame()
    {
        _host.Runtime.Scenes.Register("Spawn", rt => rt.CreateObject("spawner").AddComponent<Spawner>());
        _host.LoadScene("Spawn");
        _host.RunFrames(1);
        var spawner = _host.Find("spawner")!.GetComponent<Spawner>()!;
        Assert.True(spawner.CreatedAtOnce);
        // The object was made during that frame's callbacks, so its own first OnFrame must wait
        // for the next frame.
        Assert.Equal(0, spawner.Spawned!.Frames);
        _host.RunFrames(1);
        Assert.Equal(1, spawner.Spawned.Started);
        Assert.Equal(1, spawner.Spawned.Frames);
    }

    [Fact]
    public void Delayed_calls_run_once_when_due_and_not_when_cancelled()
    {
        _host.LoadScene("One");
        var c = _host.Find("local")!.GetComponent<Counter>()!;
        // Three calls are queued: one due at 0.5 s, one cancelled straight away, and one due at 2
        // s. At 0.45 s none has run, and at 0.55 s exactly one has.
        c.Invoke("Bump", 0.5f);
        var cancelled = c.Invoke("Bump", 0.5f);
        cancelled.Cancel();
        c.Invoke("Bump", 2f);
        Assert.True(c.IsInvoking("Bump"));
        _host.RunSeconds(0.45f);
        Assert.Equal(0, c.Value);
        _host.RunSeconds(0.1f);
        Assert.Equal(1, c.Value);
        // Drops the call still waiting for 2 s, so running on to about 3.55 s leaves the value at
        // 1.
        c.CancelInvoke("Bump");
        _host.RunSeconds(3f);
        Assert.Equal(1, c.Value);
        Assert.Equal(DelayedCallState.Cancelled, cancelled.State);
    }

    [Fact]
    public void Messages_reach_every_behaviour_of_the_object_by_name()
    {
        _host.LoadScene("One");
        var go = _host.Find("local")!;
        // A second behaviour of the same type on one object shows that a message is not used up by
        // the first receiver.
        var second = go.AddComponent<Counter>();
        go.SendMessage("Bump");
        go.SendMessage("Add", 10);
        go.SendMessage("NoSuchMethod");
        // Bump adds 1 and Add adds 10, which makes 11 on both; the name that no method bears
        // changes nothing and throws nothing.
        Assert.Equal(11, go.GetComponent<Counter>()!.Value);
        Assert.Equal(11, second.Value);
    }

    [Fact]
    public void A_throwing_behaviour_is_logged_and_the_others_go_on()
    {
        // Announced before the scene runs, because this test causes the fault on purpose.
        _host.ExpectFault("Counter.OnFrame on 'local'");
        _host.LoadScene("One");
        _host.Find("local")!.GetComponent<Counter>()!.Throw = true;
        var kept = _host.Find("keeper")!.GetComponent<Counter>()!;
        _host.RunFrames(3);
        Assert.Equal(3, kept.Frames);
        // Three frames give three log lines, so the behaviour is not switched off after it throws,
        // and the keeper still gets all its frames.
        Assert.Equal(3, _host.LogLines.Count(l => l.StartsWith(Log.FaultPrefix + " in Counter.OnFrame on 'local'", StringComparison.Ordinal) && l.Contains("boom")));
    }

    [Fact]
    public void Sequences_wait_for_physics_steps_and_for_an_async_load()
    {
        _host.LoadScene("One");
        // The sequence runs on the kept object because it loads another scene while waiting; on
        // local it would end with scene One.
        var kept = _host.Find("keeper")!.GetComponent<Counter>()!;
        var marks = new List<string>();
        kept.StartSequence(Run());
        IEnumerator Run()
        {
            long before = _host.Runtime.Time.PhysicsStepCount;
            yield return Wait.PhysicsStep;
            // The sequence must resume after exactly one physics step, not merely at some later
            // frame.
            marks.Add(_host.Runtime.Time.PhysicsStepCount == before + 1 ? "physics" : "wrong step");
            var op = _host.Runtime.Scenes.LoadAsync("Two");
            // Yielding the load operation holds the sequence until the load is done, so the new
            // scene is already active and progress is 1 on the next line.
            yield return op;
            marks.Add($"loaded {_host.Runtime.Scenes.ActiveSceneName} {op.Progress}");
        }
        _host.RunFrames(20);
        Assert.Equal(new[] { "physics", "loaded Two 1" }, marks);
    }

    [Fact]
    public void A_long_frame_runs_a_bounded_number_of_physics_steps()
    {
        _host.LoadScene("One");
        // Uses up the frames under the cap that follows a load, so that the step limit is what
        // decides the next result.
        _host.RunFrames(Clock.FramesCappedAfterLoad);
        long before = _host.Runtime.Time.PhysicsStepCount;
        // Ten seconds would be 500 steps at 50 Hz; the clock must stop at its limit for one frame.
        _host.Runtime.Frame(10f);
        Assert.Equal(Clock.MaxPhysicsStepsPerFrame, _host.Runtime.Time.PhysicsStepCount - before);
        before = _host.Runtime.Time.PhysicsStepCount;
        _host.RunFrames(3);
        // Three frames at 60 Hz last 0.05 s, or 2.5 steps. A result of 2 or 3 shows that the rest
        // of the long frame was dropped and not caught up later.
        Assert.InRange(_host.Runtime.Time.PhysicsStepCount - before, 2, 3);
    }

    [Fact]
    public void The_slow_first_frames_after_a_load_do_not_eat_game_time()
    {
        _host.LoadScene("Two");
        double before = _host.Runtime.Time.Time;
        _host.Runtime.Frame(0.25f);
        _host.Runtime.Frame(0.25f);
        // Half a second of real time counts as about 0.0667 s, or 1/30 s for each of the two
        // frames.
        Assert.InRange(_host.Runtime.Time.Time - before, 0.066, 0.067);
        _host.RunFrames(1);
        before = _host.Runtime.Time.Time;
        _host.Runtime.Frame(0.08f);
        // The tighter cap is over by now, so 0.08 s, which is more than 1/30 s, counts in full.
        Assert.InRange(_host.Runtime.Time.Time - before, 0.079, 0.081);
        // Past the load, a stall still counts as no more than the longest frame.
        before = _host.Runtime.Time.Time;
        _host.Runtime.Frame(2f);
        Assert.InRange(_host.Runtime.Time.Time - before, Clock.MaxFrameTime - 1e-4, Clock.MaxFrameTime + 1e-4);
    }

    [Fact]
    public void Time_since_scene_load_restarts_with_each_load()
    {
        _host.LoadScene("One");
        _host.RunSeconds(1f);
        Assert.InRange(_host.Runtime.Time.TimeSinceSceneLoad, 0.99, 1.02);
        _host.LoadScene("Two");
        // The sum must begin again from zero; a value near 1 would mean that the first scene's
        // second was carried over.
        Assert.InRange(_host.Runtime.Time.TimeSinceSceneLoad, 0, 0.02);
    }
}

/// <summary>Physics steps are counted from the scene load, not carried over from the scene before.</summary>
public sealed class SceneLoadPhysicsTests
{
    internal sealed class StepCounter : Behaviour, IPhysicsStep
    {
        /// <summary>
        /// Holds the frame number of each physics step, so a frame with two steps would appear
        /// twice and one without a step would be absent.
        /// </summary>
        public readonly List<long> Frames = new();
        public void OnPhysicsStep() => Frames.Add(Time.FrameCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void The_first_physics_steps_of_a_scene_fall_on_the_same_frames_however_long_the_last_scene_ran(int framesBefore)
    {
        using var host = HeadlessHost.CreateForTest(1);
        host.Runtime.Scenes.Register("Before", rt => rt.CreateObject("before"));
        StepCounter? counter = null;
        // The builder hands the counter out through a captured variable, which stays null until
        // the scene is loaded.
        host.Runtime.Scenes.Register("After", rt => counter = rt.CreateObject("steps").AddComponent<StepCounter>());
        host.LoadScene("Before");
        // A varying number of frames leaves a different part of a physics step unspent in the
        // first scene; the expected list stays the same only if that remainder is thrown away at
        // the load.
        host.RunFrames(framesBefore);
        host.LoadScene("After");
        long loadedAt = host.Runtime.Time.FrameCount;
        host.RunFrames(12);
        // 60 Hz frames, 50 Hz steps: the first step on the third frame after the load, then five in every six frames.
        var relative = counter!.Frames.Select(f => f - loadedAt).ToArray();
        // After n frames n × 50/60 steps are due: 0.83 at 1 gives none, 1.67 at 2 gives the first,
        // and 5 at 6 gives the fifth. At 7 it is 5.83, still five, so 7 is absent from the list.
        Assert.Equal(new long[] { 2, 3, 4, 5, 6, 8, 9, 10, 11, 12 }, relative);
    }
}

/// <summary>
/// Checks that pointer input finds the right widget on a canvas, given stacking, parent scale and
/// parent turn.
/// </summary>
public sealed class UiRoutingTests : IDisposable
{
    private readonly TestHost _host = new TestHost();

    public UiRoutingTests()
    {
        _host.Runtime.Scenes.Register("Ui", rt =>
        {
            var canvas = rt.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            var panel = rt.CreateObject("panel", canvas);
            panel.Transform.LocalPosition = new Vector3(640, 360, 0);
            var button = rt.CreateObject("button", panel);
            // The size is centred on the panel's position, so the button covers x from 540 to 740
            // and y from 320 to 400 on the screen.
            button.Add(new Sprite { Size = new Vector2(200, 80) });
            button.AddComponent<HitArea>();
            button.AddComponent<Counter>();
            var cover = rt.CreateObject("cover", canvas);
            cover.Transform.LocalPosition = new Vector3(640, 360, 0);
            // Added after the panel and as large as the whole canvas, so once active it lies over
            // the button and takes the pointer. It starts inactive to leave the button free for
            // the other tests.
            cover.Add(new Sprite { Size = new Vector2(1280, 720), BlocksPointer = true });
            cover.SetActive(false);
        });
        _host.LoadScene("Ui");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_click_reaches_the_topmost_hit_area_and_a_cover_shadows_it()
    {
        var counter = _host.Runtime.FindIncludingInactive("button")!.GetComponent<Counter>()!;
        Assert.True(_host.Click("button"));
        Assert.Equal(1, counter.Clicks);
        _host.Runtime.FindIncludingInactive("cover")!.SetActive(true);
        // The count must stay at 1, since the cover now receives the pointer at the button's
        // place.
        _host.Click("button");
        Assert.Equal(1, counter.Clicks);
        Assert.Equal("cover", _host.Runtime.Ui.HitTest(new Vector2(640, 360))!.Name);
    }

    [Fact]
    public void Releasing_away_from_the_pressed_widget_is_no_click()
    {
        var counter = _host.Find("button")!.GetComponent<Counter>()!;
        _host.PointerDown(new Vector2(640, 360));
        // A click needs press and release on the same widget; the release at the corner is outside
        // the button, so the press alone counts for nothing.
        _host.PointerUp(new Vector2(10, 10));
        Assert.Equal(0, counter.Clicks);
    }

    [Theory]
    [InlineData(1f, 541, 360, true)]
    [InlineData(1f, 539, 360, false)]
    [InlineData(0.5f, 591, 360, true)]
    [InlineData(0.5f, 589, 360, false)]
    [InlineData(0f, 640, 360, false)]
    public void Hit_testing_follows_the_parent_scale(float scale, float x, float y, bool hits)
    {
        // Half the button's width is 100 times the scale. At 0.5 the left edge moves to 590, so
        // 591 hits and 589 misses; at 0 no area is left, and even the centre misses.
        _host.Find("panel")!.Transform.LocalScale = new Vector3(scale, scale, 1);
        Assert.Equal(hits, _host.Runtime.Ui.HitTest(new Vector2(x, y))?.Name == "button");
    }

    [Theory]
    // the parent's turn (counter-clockwise on screen, y down), where a child 100 px to its right lands
    [InlineData(0f, 740f, 360f)]
    [InlineData(90f, 640f, 260f)]
    [InlineData(180f, 540f, 360f)]
    [InlineData(-90f, 640f, 460f)]
    public void A_child_goes_round_a_turned_parent(float degrees, float x, float y)
    {
        var panel = _host.Find("panel")!;
        var button = _host.Find("button")!;
        button.Transform.LocalPosition = new Vector3(100, 0, 0);
        // With y running down, a quarter turn counter-clockwise carries the offset (100, 0) to (0,
        // -100), which puts the child at (640, 260).
        panel.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        var at = UiSystem.RectOf(button).Center;
        Assert.Equal(x, at.X, 0.01f);
        Assert.Equal(y, at.Y, 0.01f);
        // Hit testing has to agree with the computed rectangle, so the same point is also tried
        // through the pointer route.
        Assert.Equal("button", _host.Runtime.Ui.HitTest(new Vector2(x, y))?.Name);
    }
}

public sealed class TransformTests
{
    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 0)]
    [InlineData(10, 200, 350)]
    [InlineData(0, 0, 180)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Transform.FromEuler(new Vector3(x, y, z));
        var back = Transform.FromEuler(Transform.ToEuler(q));
        // Rotations are compared rather than angles, because different angles can describe one
        // turn, such as 350 and -10. The absolute value is needed because q and -q are the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void Positive_yaw_turns_forward_towards_right()
    {
        var f = Vector3.Transform(Vector3.UnitZ, Transform.FromEuler(new Vector3(0, 90, 0)));
        // Fixes the sign of yaw: 90° takes +Z to +X. Swapping the direction would turn every
        // heading that is built from Euler angles.
        Assert.True(Vector3.Distance(f, Vector3.UnitX) < 1e-4f);
    }

    [Fact]
    public void Look_rotation_points_forward_and_keeps_up()
    {
        // The direction has length √2, so LookRotation must cope with input that is not
        // normalised. It is level, which is why up can stay exactly +Y.
        var q = Transform.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, q), Vector3.Normalize(new Vector3(1, 0, 1))) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitY, q), Vector3.UnitY) < 1e-4f);
    }

    [Fact]
    public void World_position_follows_parent_rotation_and_scale()
    {
        using var host = new TestHost();
        var parent = host.Runtime.CreateObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = host.Runtime.CreateObject("c", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The local offset (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw to (2, 0, 0), and
        // then moved by the parent's 10 to reach x = 12.
        Assert.True(Vector3.Distance(child.Transform.Position, new Vector3(12, 0, 0)) < 1e-4f);
        child.Transform.Position = new Vector3(10, 4, 0);
        // Setting the world position runs the same steps backwards: (10, 4, 0) less the parent's
        // position is (0, 4, 0), the yaw leaves Y alone, and dividing by the scale gives 2.
        Assert.True(Vector3.Distance(child.Transform.LocalPosition, new Vector3(0, 2, 0)) < 1e-4f);
    }
}
