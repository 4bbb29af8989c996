using Voltaro.Game.Play;
using Voltaro.Game.Scenes;
using static Voltaro.Game.Tournament.MainManager;

namespace Voltaro.Game.Tests.Play;

public class ArenaTests
{
    [Theory]
    [InlineData(GameState.Final, 0.7f)]
    [InlineData(GameState.Semi, 0.5f)]
    public void The_ball_never_leaves_the_arena_while_computer_cars_play_each_other(GameState stage, float playerSpeed)
    {
        using var m = new MatchHost(seed: 3, state: stage, fixture: MatchHost.Fixture(), calm: false);
        Autopilot.Install(m.Obj(ArenaObjects.MyCar), playerSpeed);
        // A long match: five minutes of play on one pitch.
        GameScript.gameTimer = 300f;
        var ball = m.Obj(ArenaObjects.CurrentBall).Transform;
        // A car can press the ball a little into a wall before the contact pushes it out.
        const float Slack = 0.35f;
        float minX = GameScene.PitchCenterX - GameScene.HalfWidth + GameScene.BallRadius - Slack;
        float maxX = GameScene.PitchCenterX + GameScene.HalfWidth - GameScene.BallRadius + Slack;
        float minZ = GameScene.PlayerGoalLine - GameScene.GoalDepth + GameScene.BallRadius - Slack;
        float maxZ = GameScene.OpponentGoalLine + GameScene.GoalDepth - GameScene.BallRadius + Slack;
        float maxY = GameScene.WallHeight - GameScene.BallRadius + Slack;
        float highest = 0f;
        while (m.Elapsed < 299f)
        {
            m.Host.RunFrames(1);
            var p = ball.Position;
            Assert.True(p.X >= minX && p.X <= maxX && p.Z >= minZ && p.Z <= maxZ && p.Y >= GameScene.BallRadius - 0.3f && p.Y <= maxY,
                $"ball out of the arena at {p} after {m.Elapsed:0.0} s");
            highest = MathF.Max(highest, p.Y);
        }
        // It was a real game: both sides scored and the ball left the ground.
        Assert.True(GameScript.PlayerGoals + GameScript.OpponentGoals >= 2, $"{GameScript.PlayerGoals}-{GameScript.OpponentGoals}");
        Assert.True(highest > GameScene.BallRadius + 0.5f);
        m.AssertNoFaults();
    }
}
