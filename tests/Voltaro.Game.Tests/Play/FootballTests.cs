using System.Numerics;
using Voltaro.Engine.Physics;
using Voltaro.Engine.Scenes;
using Voltaro.Game.Play;
using Voltaro.Game.Scenes;

namespace Voltaro.Game.Tests.Play;

/// <summary>The computer car's football: it reaches the ball wherever it lies and plays it the right way.</summary>
public class FootballTests
{
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    private static void PlaceBall(GameObject ball, Vector3 at, Vector3 velocity = default)
    {
        ball.Transform.Position = at;
        var body = ball.GetComponent<RigidBody>()!;
        body.Velocity = velocity;
        body.AngularVelocity = Vector3.Zero;
    }

    [Fact]
    public void A_ball_just_over_its_own_goal_line_is_cleared_without_a_goal_or_a_respawn()
    {
        using var m = new MatchHost(calm: false);
        var chase = m.Obj("Chase Car");
        var ball = m.Obj("current_ball");
        // Where the ball stopped in the traced match: 0.9 m past the line, short of the goal trigger, the car on
        // the pitch side of it.
        PlaceBall(ball, new Vector3(-0.84f, GameScene.BallRadius, 14.86f));
        chase.Transform.Position = new Vector3(8f, 1.03f, 4f);
        chase.Transform.EulerAngles = Vector3.Zero;
        m.Obj("My Car").Transform.Position = new Vector3(-12f, 1.03f, -35f);
        m.Host.RunFrames(1);
        var trace = new System.Text.StringBuilder();
        int frame = 0;
        bool cleared = m.Host.RunUntil(() =>
        {
            if (frame++ % 30 == 0) trace.Append(System.Globalization.CultureInfo.InvariantCulture, $" [{chase.Transform.Position.X:0.0},{chase.Transform.Position.Z:0.0} {chase.GetComponent<FootballDriver>()!.Move} b {ball.Transform.Position.X:0.0},{ball.Transform.Position.Z:0.0}]");
            return ball.Transform.Position.Z < GameScene.OpponentGoalLine - 2f || GameScript.PlayerGoals > 0;
        }, 12f);
        Assert.True(GameScript.PlayerGoals == 0, trace.ToString());
        Assert.True(cleared, $"the ball is still at {ball.Transform.Position}, the car at {chase.Transform.Position}");
        Assert.Equal(0, GameScript.PlayerGoals);
        Assert.Equal(0, chase.GetComponent<CarRecovery>()!.Respawns);
        m.AssertNoFaults();
    }

    public static TheoryData<string, float, float> Walls => new()
    {
        // against the left side wall, on the bank at its foot
        { "side wall", PitchArea.MinX + 1.6f, -20f },
        // against the end wall beside the player's goal
        { "end wall", GameScene.PitchCenterX - 13f, GameScene.PlayerGoalLine + 1.6f },
        // in the corner pocket beside the computer's own goal
        { "own corner", PitchArea.MaxX - 2.6f, GameScene.OpponentGoalLine - 2.6f },
        // in the corner pocket at the player's end
        { "far corner", PitchArea.MinX + 2.6f, GameScene.PlayerGoalLine + 2.6f },
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void A_ball_against_a_wall_or_in_a_corner_is_reached_and_moved_off(string where, float x, float z)
    {
        using var m = new MatchHost(calm: false);
        var chase = m.Obj("Chase Car");
        var ball = m.Obj("current_ball");
        m.Obj("My Car").Transform.Position = new Vector3(GameScene.PitchCenterX, 1.03f, GameScene.PitchCenterZ);
        var start = new Vector3(x, GameScene.BallRadius + 0.3f, z);
        PlaceBall(ball, start);
        m.Host.RunSeconds(0.5f);
        start = ball.Transform.Position;
        bool moved = m.Host.RunUntil(() => Flat(ball.Transform.Position, start) > 3f, 15f);
        Assert.True(moved, $"{where}: the ball still lies at {ball.Transform.Position}, the car at {chase.Transform.Position}");
        Assert.Equal(0, chase.GetComponent<CarRecovery>()!.Respawns);
        m.AssertNoFaults();
    }

    [Fact]
    public void At_the_kickoff_the_computer_car_goes_for_the_ball_and_never_reverses_on_its_spot()
    {
        using var m = new MatchHost(calm: false);
        var chase = m.Obj("Chase Car");
        var ball = m.Obj("current_ball");
        var car = chase.GetComponent<Voltaro.Engine.Vehicles.CarController>()!;
        float first = Flat(chase.Transform.Position, ball.Transform.Position);
        float slowest = 0f;
        for (int i = 0; i < 150; i++)
        {
            m.Host.RunFrames(1);
            slowest = MathF.Min(slowest, car.ForwardSpeed);
        }
        Assert.True(slowest > -0.3f, $"it reversed at {slowest:0.0} m/s");
        float now = Flat(chase.Transform.Position, ball.Transform.Position);
        Assert.True(now < first - 6f, $"from {first:0.0} m to {now:0.0} m of the ball");
        // Goal-side of the ball all the way: between it and its own goal.
        Assert.True(chase.Transform.Position.Z > ball.Transform.Position.Z, $"car {chase.Transform.Position}, ball {ball.Transform.Position}");
    }

    [Fact]
    public void A_beaten_car_races_back_goal_side_of_the_ball()
    {
        using var m = new MatchHost(calm: false);
        var chase = m.Obj("Chase Car");
        var ball = m.Obj("current_ball");
        var football = chase.GetComponent<FootballDriver>()!;
        m.Obj("My Car").Transform.Position = new Vector3(-12f, 1.03f, -40f);
        // The car faces up the pitch towards the player's goal; the ball has gone past it towards its own goal.
        chase.Transform.Position = new Vector3(6f, 1.03f, -22f);
        chase.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        PlaceBall(ball, new Vector3(9f, GameScene.BallRadius, -14f), new Vector3(0f, 0f, 6f));
        bool racing = false, goalSide = false;
        for (int i = 0; i < 60 * 8 && !goalSide; i++)
        {
            m.Host.RunFrames(1);
            racing |= football.Move == FootballMove.RaceBack;
            goalSide = chase.Transform.Position.Z > ball.Transform.Position.Z + 1f;
        }
        Assert.True(racing, "it never raced back");
        Assert.True(goalSide, $"never got goal-side: car {chase.Transform.Position}, ball {ball.Transform.Position}");
        Assert.Equal(0, GameScript.PlayerGoals);
    }

    [Theory]
    [InlineData(5f, -16f)]
    [InlineData(-14.5f, -20f)]
    [InlineData(23.5f, 13f)]
    [InlineData(-14f, -45f)]
    [InlineData(0f, 15.5f)]
    [InlineData(5f, -48.5f)]
    [InlineData(40f, 40f)]
    public void Aim_points_stay_on_the_reachable_pitch_never_in_a_net_a_wall_or_a_bank(float x, float z)
    {
        var p = new Vector3(x, 1f, z);
        foreach (int mouth in new[] { 0, PitchArea.GoalMouthOf(p) })
        {
            var c = PitchArea.Clamp(p, PitchArea.WallMargin, mouth);
            Assert.InRange(c.X, PitchArea.MinX + PitchArea.WallMargin - 1e-3f, PitchArea.MaxX - PitchArea.WallMargin + 1e-3f);
            if (c.Z > GameScene.OpponentGoalLine || c.Z < GameScene.PlayerGoalLine)
            {
                // Past a line only inside the mouth the ball lies in, short of its nets.
                Assert.NotEqual(0, mouth);
                Assert.True(MathF.Abs(c.X - GameScene.PitchCenterX) <= GameScene.GoalHalfWidth - PitchArea.NetMargin + 1e-3f, $"{c}");
                Assert.True(MathF.Abs(c.Z - (mouth > 0 ? GameScene.OpponentGoalLine : GameScene.PlayerGoalLine)) <= GameScene.GoalDepth - PitchArea.NetMargin + 1e-3f, $"{c}");
            }
            else
            {
                Assert.InRange(c.Z, GameScene.PlayerGoalLine + PitchArea.WallMargin - 1e-3f, GameScene.OpponentGoalLine - PitchArea.WallMargin + 1e-3f);
            }
            Assert.True(PitchArea.Reachable(c, PitchArea.WallMargin, mouth), $"{c} from {p}");
        }
    }

    [Fact]
    public void With_no_room_behind_the_ball_the_push_line_turns_sideways_and_never_towards_its_own_goal()
    {
        var car = new Vector3(8f, 1f, 4f);
        // In its own goal mouth: the wanted line (out, up the pitch) has no room behind it.
        var ball = new Vector3(-0.84f, 1.3f, 14.86f);
        var line = FootballDriver.PushLine(ball, new Vector3(0f, 0f, -1f), 1, car, out var spot, out bool room);
        Assert.True(room);
        Assert.True(line.Z <= 0.05f, $"line {line} sends the ball deeper into its own goal");
        Assert.True(PitchArea.Reachable(spot, PitchArea.WallMargin, 1), $"spot {spot}");
        // Out in the open: the wanted line as it is.
        line = FootballDriver.PushLine(new Vector3(5f, 1.3f, -16f), new Vector3(0f, 0f, -1f), 1, car, out spot, out room);
        Assert.True(room);
        Assert.Equal(-1f, line.Z, 3);
        Assert.Equal(-16f + FootballDriver.BehindDistance, spot.Z, 2);
        // Pushing straight at its own goal mouth from the pitch is never chosen.
        Assert.True(FootballDriver.Dangerous(new Vector3(5f, 1.3f, 0f), new Vector3(0f, 0f, 1f), 1, 0));
        Assert.False(FootballDriver.Dangerous(new Vector3(5f, 1.3f, 0f), new Vector3(0f, 0f, -1f), 1, 0));
    }

    [Fact]
    public void A_car_nosed_to_the_end_wall_with_the_ball_behind_it_backs_round_and_reaches_the_ball()
    {
        using var m = new MatchHost(calm: false);
        var chase = m.Obj("Chase Car");
        var ball = m.Obj("current_ball");
        m.Obj("My Car").Transform.Position = new Vector3(-12f, 1.03f, -40f);
        // Beside its own goal, 2.5 m off the end wall and facing it: too close to swing round forwards.
        chase.Transform.Position = new Vector3(18f, 1.03f, GameScene.OpponentGoalLine - 2.5f);
        chase.Transform.EulerAngles = Vector3.Zero;
        PlaceBall(ball, new Vector3(14f, GameScene.BallRadius, 2f));
        m.Host.RunSeconds(0.5f);
        Vector3 start = ball.Transform.Position;
        bool reached = m.Host.RunUntil(() => Flat(ball.Transform.Position, start) > 1f, 15f);
        Assert.True(reached, $"never got to the ball: car {chase.Transform.Position}, ball {ball.Transform.Position}");
        Assert.Equal(0, chase.GetComponent<CarRecovery>()!.Respawns);
        m.AssertNoFaults();
    }

    [Fact]
    public void A_ball_pinned_against_the_end_wall_by_the_player_is_freed_without_a_respawn_or_an_own_goal()
    {
        using var m = new MatchHost(calm: false);
        var chase = m.Obj("Chase Car");
        var ball = m.Obj("current_ball");
        var football = chase.GetComponent<FootballDriver>()!;
        // The ball against the end wall beside its goal, held from the far side by the player's car, which a
        // block behind it keeps from giving way.
        var at = new Vector3(19f, GameScene.BallRadius, GameScene.OpponentGoalLine - 2f);
        PlaceBall(ball, at);
        var holder = m.Obj("My Car");
        holder.Transform.Position = new Vector3(at.X + 2.4f, 1.03f, at.Z - 0.5f);
        holder.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var block = m.Runtime.CreateObject("Holder");
        block.Transform.Position = new Vector3(at.X + 4.3f, 1f, at.Z - 0.5f);
        block.Add(new BoxCollider { Size = new Vector3(0.6f, 2f, 4f) });
        chase.Transform.Position = new Vector3(10f, 1.03f, 4f);
        chase.Transform.EulerAngles = Vector3.Zero;
        var trace = new System.Text.StringBuilder();
        int frame = 0;
        bool freed = m.Host.RunUntil(() =>
        {
            if (frame++ % 60 == 0) trace.Append(System.Globalization.CultureInfo.InvariantCulture, $" {football.Move}");
            return Flat(ball.Transform.Position, at) > 3f;
        }, 16f);
        Assert.True(freed, $"the ball still lies at {ball.Transform.Position}, the car at {chase.Transform.Position}:{trace}");
        Assert.Equal(0, chase.GetComponent<CarRecovery>()!.Respawns);
        Assert.Equal(0, GameScript.PlayerGoals);
        m.AssertNoFaults();
    }
}
