/*
 * Checks that managers and class-wide state belong to a runtime, not to the process. One test
 * steps two runtimes in lockstep on two threads, the other builds a runtime on one thread and runs
 * it on another.
 */
using Voltaro.Engine;
using Voltaro.Engine.Scenes;

namespace Voltaro.Engine.Tests;

/// <summary>Runtimes side by side in one process: each reaches its own managers and class-wide state.</summary>
public sealed class CurrentRuntimeTests
{
    public sealed class Manager : Behaviour
    {
        /// <summary>
        /// One static field serves both runtimes, so Resolve and Existing cannot simply return what
        /// it holds: it may be the other runtime's manager.
        /// </summary>
        private static Manager? _instance;
        public static Manager Instance => Singleton.Resolve(ref _instance, "Manager");
        public static Manager? Existing => Singleton.Existing(_instance);
    }

    private sealed class Counter
    {
        public int Value;
    }

    [Fact]
    public async Task Runtimes_stepped_on_two_threads_each_reach_their_own_manager_and_class_wide_state()
    {
        const int Frames = 300;
        using var inStep = new Barrier(2);
        // Each run blocks on the barrier, so each gets a thread of its own instead of holding up
        // the pool.
        var runs = Enumerable.Range(0, 2).Select(i => Task.Factory.StartNew(() =>
        {
            try
            {
                using var host = new TestHost(seed: i + 1);
                var mine = Manager.Instance;
                for (int f = 0; f < Frames; f++)
                {
                    // Frame for frame with the other run, so each asks for its manager just after the other.
                    inStep.SignalAndWait(TimeSpan.FromSeconds(10));
                    host.RunFrames(1);
                    Assert.Same(mine, Manager.Instance);
                    Assert.Same(mine, Manager.Existing);
                    Assert.Same(host.Runtime, Runtime.Current);
                    Runtime.Current.ClassState<Counter>().Value++;
                }
                Assert.Same(host.Runtime, mine.Runtime);
                Assert.Equal(Frames, host.Runtime.ClassState<Counter>().Value);
            }
            finally
            {
                // A run that fails leaves the barrier, so the other does not wait out the timeout
                // on every remaining frame.
                inStep.RemoveParticipant();
            }
        }, TaskCreationOptions.LongRunning)).ToArray();
        await Task.WhenAll(runs);
    }

    [Fact]
    public async Task A_runtime_made_on_another_thread_is_current_where_its_loop_runs_and_none_is_after_it_ends()
    {
        string dir = TestHost.NewTempDir();
        using (var runtime = await Task.Run(() => new Runtime(new RuntimeOptions { DataDir = dir, Seed = 1, LogToFile = false })))
        {
            Assert.False(Runtime.HasCurrent);
            // Building the loop is what makes the runtime current on this thread; no frame has run
            // yet.
            var loop = new GameLoop(runtime, new HeadlessBackend(HeadlessBackend.DefaultFrameTime));
            Assert.Same(runtime, Runtime.Current);
            Assert.Same(runtime, Manager.Instance.Runtime);
            loop.RunFrame();
        }
        Directory.Delete(dir, recursive: true);
        Assert.False(Runtime.HasCurrent);
        // The static field outlives the runtime, so Existing has to turn down a manager whose
        // runtime has ended.
        Assert.Null(Manager.Existing);
    }
}
