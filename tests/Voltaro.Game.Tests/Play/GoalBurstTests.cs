/*
 * Checks the confetti that a goal sets off by running a whole match in a MatchHost and reading the
 * renderers beneath the burst object. Showing turns the enabled renderers into a list of
 * positions, so an empty list means no confetti. Each test first runs a second of play, then puts
 * the ball into a net with BallInto and looks again after a short run.
 */
using System.Numerics;
using Voltaro.Engine.Scenes;
using Voltaro.Game.Play;
using Voltaro.Game.Scenes;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Tests.Play;

public class GoalBurstTests
{
    private static List<Vector3> Showing(MatchHost m)
    {
        var shown = new List<Vector3>();
        var renderers = new List<MeshRenderer>();
        // Inactive children are searched too, so a piece is judged by its renderer's Enabled flag
        // alone.
        m.Obj(ArenaObjects.GoalBurst).GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
            if (r.Enabled) shown.Add(r.GameObject.Transform.Position);
        return shown;
    }

    [Theory]
    [InlineData(true, GameScene.OpponentGoalLine)]
    [InlineData(false, GameScene.PlayerGoalLine)]
    public void A_goal_throws_confetti_out_of_that_net_and_it_is_gone_soon_after(bool opponentsGoal, float goalLine)
    {
        using var m = new MatchHost(state: MainManager.GameState.Groups, fixture: MatchHost.Fixture());
        m.Host.RunSeconds(1);
        Assert.Empty(Showing(m));

        m.BallInto(opponentsGoal);
        m.Host.RunSeconds(0.3f);
        var pieces = Showing(m);
        Assert.Equal(GoalBurst.Pieces, pieces.Count);
        // Near that goal, out in front of it and above the grass.
        Assert.All(pieces, p => Assert.True(MathF.Abs(p.Z - goalLine) < 10f && p.Y > 0f, $"confetti at {p}"));

        // With the 0.3 seconds already run, the burst is now 0.3 past its Life.
        m.Host.RunSeconds(GoalBurst.Life);
        Assert.Empty(Showing(m));
    }

    [Fact]
    public void The_confetti_holds_still_while_time_stands_still_and_allocates_nothing()
    {
        using var m = new MatchHost(state: MainManager.GameState.Groups, fixture: MatchHost.Fixture());
        m.Host.RunSeconds(1);
        m.BallInto(opponentsGoal: true);
        m.Host.RunSeconds(0.2f);
        var burst = m.Obj(ArenaObjects.GoalBurst).GetComponent<GoalBurst>()!;
        float age = burst.Age;
        var before = Showing(m);

        m.Runtime.Time.TimeScale = 0f;
        m.Host.RunFrames(30);
        Assert.Equal(age, burst.Age);
        Assert.Equal(before, Showing(m));

        m.Runtime.Time.TimeScale = 1f;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        // OnFrame is called directly on this thread, which keeps the host's own frame work out of
        // the per-thread byte count.
        for (int i = 0; i < 30; i++) burst.OnFrame();
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }
}
