/*
 * Checks the order of work inside one loop frame, the ways a run can end, and the cap on frame
 * time. Recorder plays both the backend and an observer, so device calls and observer calls land
 * in one list in the order they happened. The Loop helper registers it in both roles, and the
 * tests then either call Run until something stops it or step a single frame with RunFrame.
 */
using Voltaro.Engine.Timing;

namespace Voltaro.Engine.Tests;

public sealed class GameLoopTests : IDisposable
{
    private sealed class Recorder : ILoopBackend, ILoopObserver
    {
        public readonly List<string> Calls = new();
        public float FrameTime { get; set; } = 1f / 60f;
        public bool CloseRequested { get; set; }
        public float LastInputTime;

        public void ReadInput(Runtime runtime, float frameTime)
        {
            LastInputTime = frameTime;
            Calls.Add("input");
        }

        public void Draw(Runtime runtime) => Calls.Add("draw");
        public void Present(Runtime runtime) => Calls.Add("present");
        public void FrameBegins(GameLoop loop) => Calls.Add("begin " + loop.Frame);
        public void EngineBegins(GameLoop loop) => Calls.Add("engine");
        public void EngineDone(GameLoop loop) => Calls.Add("engine done " + loop.Runtime.Time.FrameCount);
        public void Drawn(GameLoop loop) => Calls.Add("drawn");
        public void Shown(GameLoop loop) => Calls.Add("shown");
        public void Ended(GameLoop loop) => Calls.Add("ended " + loop.Frame);
    }

    private readonly TestHost _host = new();
    private readonly Recorder _rec = new();

    private GameLoop Loop(int? limit = null)
    {
        var loop = new GameLoop(_host.Runtime, _rec) { FrameLimit = limit };
        loop.Add(_rec);
        return loop;
    }

    [Fact]
    public void A_frame_runs_devices_engine_picture_in_order_and_observers_see_each_point()
    {
        var loop = Loop(limit: 2);
        loop.Run();
        // The count is read after both frames, so the second frame reported f and the first f - 1;
        // this keeps the test free of whatever count the host started with.
        long f = _host.Runtime.Time.FrameCount;
        Assert.Equal(new[]
        {
            "begin 1", "input", "engine", $"engine done {f - 1}", "draw", "drawn", "present", "shown",
            "begin 2", "input", "engine", $"engine done {f}", "draw", "drawn", "present", "shown",
            "ended 2",
        }, _rec.Calls);
    }

    public static TheoryData<string> Stops => new() { "quit", "close", "stop" };

    [Theory]
    [MemberData(nameof(Stops))]
    public void The_run_ends_after_the_frame_that_quit_closed_or_stopped_it(string how)
    {
        var loop = Loop();
        int frames = 0;
        _rec.Calls.Clear();
        // The stop is asked for in Shown, the last observer point of a frame. The third frame is
        // therefore complete, and Frame must stay at 3 with the ended call as the final entry.
        loop.Add(new OnShown(() =>
        {
            if (++frames < 3) return;
            if (how == "quit") _host.Runtime.Quit = true;
            else if (how == "close") _rec.CloseRequested = true;
            else loop.Stop();
        }));
        loop.Run();
        Assert.Equal(3, loop.Frame);
        Assert.Equal("ended 3", _rec.Calls[^1]);
    }

    [Theory]
    [InlineData(0.05f, 0.05f)]
    [InlineData(3f, Clock.MaxFrameTime)]
    [InlineData(-1f, 0f)]
    public void The_devices_and_the_engine_are_told_the_frame_capped_by_the_one_longest_frame(float real, float told)
    {
        _host.Runtime.Scenes.Register("Empty", _ => { });
        _host.LoadScene("Empty");
        // The first frames after a load have a tighter cap of their own, so they are used up
        // first; otherwise the 0.05 s row would be cut short.
        _host.RunFrames(Clock.FramesCappedAfterLoad + 1);
        var loop = Loop();
        _rec.FrameTime = real;
        double before = _host.Runtime.Time.UnscaledTime;
        loop.RunFrame();
        // The backend and the engine clock must receive the same capped value: a 3 s frame becomes
        // Clock.MaxFrameTime for both, and a negative one becomes 0.
        Assert.Equal(told, _rec.LastInputTime, 5);
        Assert.Equal(told, _host.Runtime.Time.UnscaledTime - before, 5);
    }

    /// <summary>
    /// Implements only Shown and leaves the other observer points to the interface's default
    /// bodies.
    /// </summary>
    private sealed class OnShown(Action act) : ILoopObserver
    {
        public void Shown(GameLoop loop) => act();
    }

    public void Dispose() => _host.Dispose();
}
