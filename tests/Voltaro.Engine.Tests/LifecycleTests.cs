/*
 * Checks the life of objects and behaviours: the order of create, start and frame callbacks,
 * lookup by name, time scale, sequences and scene loads. Scene A holds two active probes and one
 * under a hidden parent; scene B holds a single plain object. Probes write their callbacks into
 * one static journal, which the tests compare with an expected order. The host's LoadScene returns
 * with the new scene active, whereas Scenes.Load and LoadAsync need frames to run before the
 * change is seen.
 */
using System.Collections;
using Voltaro.Engine;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Timing;

namespace Voltaro.Engine.Tests;

/// <summary>Records every callback into a shared journal.</summary>
internal sealed class Probe : Behaviour, IFrameStep, IPhysicsStep
{
    /// <summary>
    /// Static, so it is shared by all probes and outlives each test; the fixture's constructor
    /// empties it, and tests must not run side by side.
    /// </summary>
    public static readonly List<string> Journal = new();
    public int Frames;
    public int PhysicsSteps;
    protected override void OnCreate() => Journal.Add($"create {Name}");
    protected override void OnStart() => Journal.Add($"start {Name}");
    protected override void OnDestroyed() => Journal.Add($"destroy {Name}");
    public void OnFrame()
    {
        // Only the first frame is written down, so the journal shows when frames begin without
        // growing on each one.
        if (Frames == 0) Journal.Add($"frame {Name}");
        Frames++;
    }
    public void OnPhysicsStep() => PhysicsSteps++;
    /// <summary>
    /// Reached by its name through Invoke("Ping"), so renaming it would not be caught by the
    /// compiler.
    /// </summary>
    public void Ping() => Journal.Add($"ping {Name}");
}

public sealed class LifecycleTests : IDisposable
{
    private readonly TestHost _host = new TestHost();

    public LifecycleTests()
    {
        Probe.Journal.Clear();
        _host.Runtime.Scenes.Register("A", rt =>
        {
            var a = rt.CreateObject("a");
            a.AddComponent<Probe>();
            var hidden = rt.CreateObject("hidden");
            // Hidden before the child is added, so the child's probe gets no create callback
            // during the load.
            hidden.SetActive(false);
            rt.CreateObject("child", hidden).AddComponent<Probe>();
            rt.CreateObject("b").AddComponent<Probe>();
        });
        _host.Runtime.Scenes.Register("B", rt => rt.CreateObject("other"));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Scene_load_creates_all_then_starts_all_then_steps_frames()
    {
        _host.LoadScene("A");
        _host.RunFrames(1);
        Assert.Equal(new[] { "create a", "create b", "start a", "start b", "frame a", "frame b" }, Probe.Journal);
    }

    [Fact]
    public void Late_activated_object_is_created_and_started_then()
    {
        _host.LoadScene("A");
        _host.RunFrames(2);
        Probe.Journal.Clear();
        // Activation runs OnCreate inside this call, but OnStart waits for the next frame, just
        // ahead of the first OnFrame. Find would return null here because it skips inactive
        // objects.
        _host.Runtime.FindIncludingInactive("hidden")!.SetActive(true);
        Assert.Equal(new[] { "create child" }, Probe.Journal);
        _host.RunFrames(1);
        Assert.Equal(new[] { "create child", "start child", "frame child" }, Probe.Journal);
    }

    [Fact]
    public void Find_skips_inactive_objects_and_objects_under_inactive_parents()
    {
        _host.LoadScene("A");
        Assert.NotNull(_host.Find("a"));
        Assert.Null(_host.Find("hidden"));
        Assert.Null(_host.Find("child"));
        _host.Find("a")!.SetActive(false);
        Assert.Null(_host.Find("a"));
    }

    [Fact]
    public void Find_follows_renames_destruction_duplicates_in_tree_order_and_scene_loads()
    {
        _host.LoadScene("A");
        var rt = _host.Runtime;
        var a = _host.Find("a")!;
        // A same-named object later in the tree loses to the earlier one until that one goes.
        var nested = rt.CreateObject("dup", _host.Find("b"));
        // Two objects now share a name. The nested one sits under b, which comes earlier in the
        // tree than this new root, so it wins.
        var late = rt.CreateObject("dup");
        Assert.Same(nested, _host.Find("dup"));
        // Hiding b hides the nested object with it, and the later one takes over the name.
        _host.Find("b")!.SetActive(false);
        Assert.Same(late, _host.Find("dup"));
        _host.Find("dup")!.Name = "renamed";
        // The nested object still bears this name but is inactive, so nothing is found.
        Assert.Null(_host.Find("dup"));
        Assert.Same(late, _host.Find("renamed"));
        a.Name = "dup";
        Assert.Same(a, _host.Find("dup"));
        rt.Destroy(a);
        // Destruction takes the object out of lookup at once, with no frame run in between.
        Assert.Null(_host.Find("dup"));
        // Kept objects are found after a scene load; the old scene's are not.
        rt.Keep(late);
        _host.LoadScene("B");
        Assert.Same(late, _host.Find("renamed"));
        Assert.Null(_host.Find("b"));
        Assert.NotNull(_host.Find("other"));
        // A detached object is in no scene's tree.
        var child = rt.CreateObject("loose", late);
        Assert.Same(child, _host.Find("loose"));
        // Clearing the parent does not turn the object into a scene root; it leaves the tree, so
        // lookup no longer reaches it.
        child.Transform.SetParent(null);
        Assert.Null(_host.Find("loose"));
    }

    [Fact]
    public void Time_scale_zero_freezes_delayed_calls_sequences_and_physics_but_not_real_time()
    {
        _host.LoadScene("A");
        var probe = _host.Find("a")!.GetComponent<Probe>()!;
        probe.Invoke("Ping", 0.5f);
        int ticks = 0;
        probe.StartSequence(Count());
        IEnumerator Count()
        {
            while (true) { yield return Wait.Seconds(0.1f); ticks++; }
        }
        _host.Runtime.Time.TimeScale = 0f;
        double realBefore = _host.Runtime.Time.UnscaledTime;
        int stepsBefore = probe.PhysicsSteps;
        // Two real seconds would be enough for the 0.5 s call and about twenty ticks if the wait
        // followed real time.
        _host.RunSeconds(2f);
        Assert.Equal(0, ticks);
        Assert.Equal(stepsBefore, probe.PhysicsSteps);
        Assert.DoesNotContain("ping a", Probe.Journal);
        Assert.True(_host.Runtime.Time.UnscaledTime - realBefore >= 1.99);
        _host.Runtime.Time.TimeScale = 1f;
        _host.RunSeconds(1f);
        Assert.Contains("ping a", Probe.Journal);
        // One second of game time gives about ten waits of 0.1 s and fifty physics steps at 50 Hz;
        // the ranges leave one either way for frame rounding.
        Assert.InRange(ticks, 9, 11);
        Assert.InRange(probe.PhysicsSteps - stepsBefore, 49, 51);
    }

    [Fact]
    public void Sequence_ends_with_its_object()
    {
        _host.LoadScene("A");
        var go = _host.Find("a")!;
        int ticks = 0;
        go.GetComponent<Probe>()!.StartSequence(Tick());
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        _host.RunFrames(3);
        _host.Runtime.Destroy(go);
        // Read after Destroy and before the next frames, so a single extra step of the sequence
        // would show as a difference.
        int at = ticks;
        _host.RunFrames(3);
        Assert.Equal(at, ticks);
        Assert.Contains("destroy a", Probe.Journal);
    }

    [Fact]
    public void Sequence_ends_when_its_object_or_a_parent_is_deactivated()
    {
        _host.LoadScene("A");
        var hidden = _host.Runtime.FindIncludingInactive("hidden")!;
        hidden.SetActive(true);
        // The child's probe was never created while hidden, so it is given a frame to be created
        // and started before a sequence is put on it.
        _host.RunFrames(1);
        int own = 0, child = 0;
        _host.Find("a")!.GetComponent<Probe>()!.StartSequence(Tick(() => own++));
        _host.Find("child")!.GetComponent<Probe>()!.StartSequence(Tick(() => child++));
        IEnumerator Tick(Action a) { while (true) { a(); yield return null; } }
        _host.RunFrames(2);
        // Two routes are covered: a is switched off itself, while the child is switched off only
        // through its parent.
        _host.Find("a")!.SetActive(false);
        hidden.SetActive(false);
        int ownAt = own, childAt = child;
        _host.RunFrames(3);
        Assert.Equal(ownAt, own);
        Assert.Equal(childAt, child);
        // coming back does not revive a sequence that ended
        _host.Runtime.FindIncludingInactive("a")!.SetActive(true);
        _host.RunFrames(2);
        Assert.Equal(ownAt, own);
    }

    [Fact]
    public void Synchronous_load_lands_after_the_frame_and_async_reports_progress()
    {
        _host.LoadScene("A");
        _host.Runtime.Scenes.Load("B");
        // Load is a request; the old scene stays active until the coming frame has run, so code
        // after the call still works on scene A.
        Assert.Equal("A", _host.Runtime.Scenes.ActiveSceneName);
        _host.RunFrames(1);
        Assert.Equal("B", _host.Runtime.Scenes.ActiveSceneName);
        Assert.Contains("destroy a", Probe.Journal);

        var op = _host.Runtime.Scenes.LoadAsync("A");
        var seen = new List<float>();
        // Progress is sampled before each frame, and two samples or more prove that the load is
        // not finished at once.
        while (!op.IsDone) { seen.Add(op.Progress); _host.RunFrames(1); }
        Assert.True(seen.Count >= 2);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("A", _host.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Unknown_scene_is_logged_and_the_current_one_runs_on()
    {
        _host.LoadScene("A");
        _host.Runtime.Scenes.Load("Nope");
        // Two frames give the bad request time to be carried out, so the check on the active scene
        // is not made too early.
        _host.RunFrames(2);
        Assert.Equal("A", _host.Runtime.Scenes.ActiveSceneName);
        Assert.Contains(_host.LogLines, l => l.Contains("'Nope'"));
    }
}
