/*
 * Puts cars and the ball into positions they can't easily leave, then steps a headless match until
 * the game has brought them back or a time limit runs out. Tests that need a match build their own
 * MatchHost and dispose it on leaving. A default host is calm, its computer drivers switched off,
 * so the recovery component is seen without any driving; tests about driving out, turning or being
 * blocked pass calm: false. Set-ups write straight to the transforms and bodies, and only the
 * frames run afterwards let the game react. The stage skills of the computer driver are checked
 * here too, against the rows of their table.
 */
using System.Numerics;
using Voltaro.Engine.Physics;
using Voltaro.Engine.Vehicles;
using Voltaro.Game.Play;
using Voltaro.Game.Scenes;
using static Voltaro.Game.Tournament.MainManager;

namespace Voltaro.Game.Tests.Play;

/// <summary>Cars that always come back into play: righted, unstuck, or put back on their spot.</summary>
public class RecoveryTests
{
    /// <summary>
    /// Distance over the ground only: height is dropped, so a car still settling on its wheels
    /// counts as being on its spot. From (3, 1, 0) to (0, 5, 4) the differences are 3 and -4, which
    /// gives 5.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>
    /// Runs frame by frame rather than through one long wait, because the push has to be renewed
    /// before each frame and the moment of righting has to be timed.
    /// </summary>
    [Fact]
    public void A_computer_car_pushed_along_on_its_roof_is_righted_within_three_seconds()
    {
        using var m = new MatchHost();
        var chase = m.Obj("Chase Car");
        var body = chase.GetComponent<RigidBody>()!;
        chase.Transform.Position = new Vector3(5f, 1.2f, -30f);
        // The 180 degree roll turns the car's up vector to -Y; the 30 degree yaw only changes its
        // heading.
        chase.Transform.EulerAngles = new Vector3(0f, 30f, 180f);
        m.Host.RunFrames(1);
        // Taken after the first frame, so the measured time can come out slightly shorter than the
        // car's real time on its roof.
        float start = m.Elapsed;
        bool righted = false;
        // Shoved along at 9 m/s the whole time, as another car would: speed must not restart the count.
        while (m.Elapsed - start < 3f)
        {
            // Up.Y is the cosine of the tilt, so 0.95 accepts about 18 degrees of lean. Testing
            // before the next push ends the loop on the first upright frame.
            if (chase.Transform.Up.Y > 0.95f) { righted = true; break; }
            var v = body.Velocity;
            // Only the horizontal speed is forced. The vertical part is carried over, so gravity
            // and contacts can still bring the car down onto its roof.
            body.Velocity = new Vector3(9f, v.Y, 0f);
            m.Host.RunFrames(1);
        }
        Assert.True(righted, $"still upside down {m.Elapsed - start:0.0} s later (up {chase.Transform.Up.Y:0.00})");
        // The lower bound matters as much as the upper one: a car righted at once would pass the
        // loop but fail here. The 0.1 s of slack covers the late start of the measurement.
        Assert.InRange(m.Elapsed - start, CarRecovery.OffWheelsTime - 0.1f, 3f);
        m.AssertNoFaults();
    }

    /// <summary>
    /// Covers the case where turning the car over in place is not enough, so the recovery has to
    /// choose the respawn instead.
    /// </summary>
    [Fact]
    public void A_computer_car_on_its_roof_on_top_of_another_car_goes_back_to_its_spot()
    {
        using var m = new MatchHost();
        var chase = m.Obj("Chase Car");
        var recovery = chase.GetComponent<CarRecovery>()!;
        // Both cars share x and z, with the computer car 1.65 m higher, so it comes down roof
        // first on the player's car.
        m.Obj("My Car").Transform.Position = new Vector3(0f, 0.95f, -20f);
        chase.Transform.Position = new Vector3(0f, 2.6f, -20f);
        chase.Transform.EulerAngles = new Vector3(0f, 0f, 180f);
        // Lets the off-wheels count run out and leaves half a second for the respawn itself. A
        // second respawn in that time would fail the exact count below.
        m.Host.RunSeconds(CarRecovery.OffWheelsTime + 0.5f);
        // Righted where it lay it would stand on the other car's roof, wheels in the air, off them again.
        Assert.Equal(1, recovery.Respawns);
        Assert.True(Flat(chase.Transform.Position, recovery.SpawnPosition) < 0.5f, $"at {chase.Transform.Position}");
        Assert.True(chase.Transform.Up.Y > 0.95f);
        m.AssertNoFaults();
    }

    /// <summary>
    /// Checks where a righted car is put when it lies too close to a side wall: moved inwards to
    /// the clearance distance, and not sent back to its spot.
    /// </summary>
    [Fact]
    public void A_computer_car_rolled_over_on_the_bank_of_a_side_wall_is_righted_clear_of_it()
    {
        using var m = new MatchHost();
        var chase = m.Obj("Chase Car");
        var car = chase.GetComponent<CarController>()!;
        // The side wall at the high-x end, half a pitch width from the centre line; the car is
        // placed 1 m inside it.
        float wall = GameScene.PitchCenterX + GameScene.HalfWidth;
        chase.Transform.Position = new Vector3(wall - 1f, 1.6f, -20f);
        chase.Transform.EulerAngles = new Vector3(0f, 90f, 180f);
        var recovery = chase.GetComponent<CarRecovery>()!;
        float before = 0f;
        // The condition also records: as long as nothing has been righted it stores the current x,
        // so when it turns true, the variable still holds the last position before the righting.
        Assert.True(m.Host.RunUntil(() => { if (recovery.Rightings == 0) before = chase.Transform.Position.X; return recovery.Rightings > 0; }, 4f));
        // Guards the set-up. Had the car slid away from the wall by itself, the next check would
        // say nothing about the clearance.
        Assert.True(before > wall - CarRecovery.WallClearance, $"the set-up must leave it on the bank, not at {before}");
        // Has to run straight after the righting, before more frames let the car roll or settle
        // away from the exact distance.
        Assert.InRange(chase.Transform.Position.X, wall - CarRecovery.WallClearance - 0.01f, wall - CarRecovery.WallClearance + 0.01f);
        // One second to drop onto its wheels, since being upright alone does not prove that all
        // four touch the ground.
        m.Host.RunSeconds(1f);
        Assert.True(chase.Transform.Up.Y > 0.95f && car.GroundedWheels == 4, $"up {chase.Transform.Up.Y:0.00}, wheels {car.GroundedWheels}");
        Assert.Equal(0, recovery.Respawns);
        m.AssertNoFaults();
    }

    /// <summary>
    /// A body at rest may be put to sleep by the physics, and the recovery has to notice the car
    /// all the same. The driver stays on because the car must also move off afterwards.
    /// </summary>
    [Fact]
    public void A_computer_car_that_fell_asleep_on_its_side_is_righted_and_drives_on()
    {
        using var m = new MatchHost(calm: false);
        var chase = m.Obj("Chase Car");
        var body = chase.GetComponent<RigidBody>()!;
        var car = chase.GetComponent<CarController>()!;
        chase.Transform.Position = new Vector3(-8f, 1.2f, -30f);
        chase.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
        m.Host.RunFrames(2);
        body.Velocity = Vector3.Zero;
        // Sleep is the last thing done to the body, so whatever wakes it afterwards comes from the
        // game and not from the test.
        body.Sleep();
        // All three must hold in the same frame: on four wheels, upright and moving. The speed is
        // taken without its sign because the driver may start off in reverse.
        bool driving = m.Host.RunUntil(() => car.GroundedWheels == 4 && chase.Transform.Up.Y > 0.95f && MathF.Abs(car.ForwardSpeed) > 1f, 4f);
        Assert.True(driving, $"still stranded: up {chase.Transform.Up.Y:0.00}, wheels {car.GroundedWheels}, asleep {body.IsSleeping}");
    }

    /// <summary>
    /// The counterpart to the computer cars: the player gets a hint and stays upside down until the
    /// reset button is pressed.
    /// </summary>
    [Fact]
    public void The_players_car_is_left_to_its_keys_and_shows_the_reset_hint_after_two_and_a_half_seconds()
    {
        using var m = new MatchHost();
        // Waits until the tutorial time is over, then checks that the hint is hidden, so its later
        // appearance can only come from the car lying on its roof.
        m.RunToMatchTime(GameScript.TutorialTime + 0.5f);
        Assert.False(m.IsActive("Hint Respawn"));
        var car = m.Obj("My Car");
        car.Transform.Position = new Vector3(0f, 1.2f, -20f);
        car.Transform.EulerAngles = new Vector3(0f, 0f, 180f);
        float start = m.Elapsed;
        // RunToMatchTime takes a time since the scene was loaded, not a duration, hence the added
        // start. Checking at 2 s and again at 3 s brackets the two and a half seconds.
        m.RunToMatchTime(start + 2f);
        Assert.False(m.IsActive("Hint Respawn"));
        m.RunToMatchTime(start + 3f);
        Assert.True(m.IsActive("Hint Respawn"), "no hint for the key that rights the car");
        Assert.True(car.Transform.Up.Y < 0f, "the player's car was righted for the player");

        // One tap is enough; the second that follows gives the car time to land, after which the
        // hint must be gone as well.
        m.Host.TapButton(Voltaro.Engine.Input.InputNames.ResetRotation);
        m.Host.RunSeconds(1f);
        Assert.True(car.Transform.Up.Y > 0.95f);
        Assert.False(m.IsActive("Hint Respawn"));
    }

    /// <summary>
    /// Two stages with a limit each: first out of the goal, then to the ball. The second limit
    /// starts when the first stage is done, so a passing run may take up to 22 s.
    /// </summary>
    [Fact]
    public void A_computer_car_wedged_in_a_goal_pocket_gets_out_and_back_to_the_ball()
    {
        using var m = new MatchHost(calm: false);
        var chase = m.Obj("Chase Car");
        var ball = m.Obj("current_ball");
        // Deep in the corner of the opponent's own goal, nose in the net, against the side netting.
        float x = GameScene.PitchCenterX - GameScene.GoalHalfWidth + 1.1f;
        // Two metres short of the back of the goal. With zero angles the car faces the net, so it
        // can't simply drive forward to get out.
        chase.Transform.Position = new Vector3(x, 1.03f, GameScene.OpponentGoalLine + GameScene.GoalDepth - 2f);
        chase.Transform.EulerAngles = Vector3.Zero;
        ball.Transform.Position = new Vector3(GameScene.PitchCenterX, GameScene.BallRadius, GameScene.OpponentGoalLine - 14f);
        m.Host.RunFrames(1);
        // Asks for 2 m beyond the goal line, so a car that merely pokes out between the posts does
        // not count as free.
        bool left = m.Host.RunUntil(() => chase.Transform.Position.Z < GameScene.OpponentGoalLine - 2f, 10f);
        Assert.True(left, $"still in the goal at {chase.Transform.Position}");
        bool reached = m.Host.RunUntil(() => Flat(chase.Transform.Position, ball.Transform.Position) < 4f, 12f);
        Assert.True(reached, $"never got to the ball: car {chase.Transform.Position}, ball {ball.Transform.Position}");
        m.AssertNoFaults();
    }

    /// <summary>
    /// Run once for each side, since a steering mistake could show in one direction only. Side 1
    /// puts the ball at x = 1.8 and side -1 at x = 8.2, with the car at x = 5.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_computer_car_reaches_a_ball_that_lies_inside_its_turning_circle(float side)
    {
        using var m = new MatchHost(calm: false);
        var chase = m.Obj("Chase Car");
        var ball = m.Obj("current_ball");
        // The car heads up the pitch; the ball sits 3 m to its side, where full lock only circles round it.
        chase.Transform.Position = new Vector3(5f, 1.03f, -20f);
        chase.Transform.EulerAngles = Vector3.Zero;
        ball.Transform.Position = new Vector3(5f - side * 3.2f, GameScene.BallRadius, -20f);
        ball.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        var rightOfCar = chase.Transform.Right;
        // The sign of the dot product tells on which side the ball lies, and the 90 or -90 passed
        // on follows it. With the right vector along +x, side 1 gives -3.2 and so -90.
        Assert.True(ComputerDriver.InsideTurningCircle(chase.Transform.Position, rightOfCar, Vector3.Dot(ball.Transform.Position - chase.Transform.Position, rightOfCar) > 0 ? 90f : -90f,
            ball.Transform.Position), "the set-up must put the ball inside the turning circle");
        Vector3 start = ball.Transform.Position;
        // The ball was laid down at rest, so half a metre of movement stands for a touch; a car
        // that circles close by without hitting it does not pass.
        bool reached = m.Host.RunUntil(() => Vector3.Distance(ball.Transform.Position, start) > 0.5f, 10f);
        Assert.True(reached, $"the car never touched the ball: car {chase.Transform.Position}, ball {ball.Transform.Position}");
        // Turning round onto it is manoeuvring, not being stuck.
        Assert.Equal(0, chase.GetComponent<CarRecovery>()!.Respawns);
    }

    /// <summary>
    /// The last resort, for a car whose driver is trying but gets nowhere. The cause is checked
    /// too, because a respawn for another reason would prove nothing about being blocked.
    /// </summary>
    [Fact]
    public void A_computer_car_that_truly_cannot_move_is_put_back_on_its_kickoff_spot_in_a_flash()
    {
        using var m = new MatchHost(calm: false);
        var chase = m.Obj("Chase Car");
        var recovery = chase.GetComponent<CarRecovery>()!;
        // Boxed in on every side: whatever it does, it gets nowhere.
        var at = new Vector3(5f, 1.03f, -5f);
        chase.Transform.Position = at;
        // Offsets are taken from the car: plates 2.3 m ahead and behind, 1.3 m to either side. The
        // side plates are 5 m long and reach past the end plates, so the corners are closed.
        foreach (var (offset, size) in new[]
        {
            (new Vector3(0f, 1f, 2.3f), new Vector3(3f, 2f, 0.4f)), (new Vector3(0f, 1f, -2.3f), new Vector3(3f, 2f, 0.4f)),
            (new Vector3(1.3f, 1f, 0f), new Vector3(0.4f, 2f, 5f)), (new Vector3(-1.3f, 1f, 0f), new Vector3(0.4f, 2f, 5f)),
        })
        {
            var wall = m.Runtime.CreateObject("Cage");
            // The car's own height is left out, so the plates, 2 m high with their centre at 1 m,
            // stand on the ground and do not hang 1.03 m above it.
            wall.Transform.Position = new Vector3(at.X, 0f, at.Z) + offset;
            wall.Add(new BoxCollider { Size = size });
        }
        // One second before the limit nothing may have happened yet; the respawn then has 6 s to
        // come, as the driver may need a moment before it counts as blocked.
        m.Host.RunSeconds(CarRecovery.BlockedRespawnAfter - 1f);
        Assert.Equal(0, recovery.Respawns);
        bool back = m.Host.RunUntil(() => recovery.Respawns > 0, 6f);
        Assert.True(back, $"the car was never put back (blocked {chase.GetComponent<ComputerDriver>()!.BlockedTime:0.0} s)");
        Assert.Equal(RespawnCause.Blocked, recovery.LastCause);
        Assert.True(Flat(chase.Transform.Position, recovery.SpawnPosition) < 0.5f);
        // Looked up with inactive objects included, because the flash must still be found once it
        // has faded and no longer shows.
        Assert.True(m.Runtime.FindIncludingInactive("Chase Car Flash In")!.GetComponent<RespawnFlash>()!.Showing);
        m.Host.RunSeconds(RespawnFlash.Life + 0.1f);
        Assert.False(m.Runtime.FindIncludingInactive("Chase Car Flash In")!.GetComponent<RespawnFlash>()!.Showing);
        m.AssertNoFaults();
    }

    /// <summary>
    /// The match varies the table's numbers, so they are compared as ranges. A spread is a fraction
    /// of the row's value: with 0.1, a reaction of 0.5 may end up between 0.45 and 0.55.
    /// </summary>
    [Theory]
    [InlineData(GameState.Groups)]
    [InlineData(GameState.Round16)]
    [InlineData(GameState.Quarter)]
    [InlineData(GameState.Semi)]
    [InlineData(GameState.Final)]
    public void Each_stage_plays_with_the_skill_of_its_row_varied_a_little_per_match(GameState stage)
    {
        using var m = new MatchHost(state: stage, fixture: MatchHost.Fixture(), calm: false);
        var row = OpponentSkill.For(stage);
        Assert.Equal(stage, row.Stage);
        var skill = m.Obj("Chase Car").GetComponent<FootballDriver>()!.Skill;
        Assert.InRange(skill.Reaction, row.Skill.Reaction * (1f - OpponentSkill.ReactionSpread), row.Skill.Reaction * (1f + OpponentSkill.ReactionSpread));
        Assert.InRange(skill.Lead, row.Skill.Lead * (1f - OpponentSkill.LeadSpread), row.Skill.Lead * (1f + OpponentSkill.LeadSpread));
        // The one skill value that is not varied, so it has to match the row exactly.
        Assert.Equal(row.Skill.LineUp, skill.LineUp);
        Assert.InRange(skill.BoostDistance, row.Skill.BoostDistance * (1f - OpponentSkill.BoostSpread), row.Skill.BoostDistance * (1f + OpponentSkill.BoostSpread));
        // The offset may point to either side, so only its size is held against the row's value,
        // which acts as a maximum.
        Assert.InRange(MathF.Abs(skill.AimOffset), 0f, row.Skill.AimOffset);
        // A row may leave its speed empty; then there is nothing to compare. Otherwise the factor
        // must agree to three decimals.
        if (row.Speed is float speed) Assert.Equal(speed, m.Obj("Chase Car").GetComponent<ComputerDriver>()!.SpeedFactor, 3);
    }

    /// <summary>
    /// Compares each row with the one before it, so the order of the stages is checked first. Equal
    /// neighbours are allowed; only a step back in skill fails.
    /// </summary>
    [Fact]
    public void The_skill_grows_stage_by_stage()
    {
        var rows = OpponentSkill.Table;
        Assert.Equal(new[] { GameState.Groups, GameState.Round16, GameState.Quarter, GameState.Semi, GameState.Final }, rows.Select(r => r.Stage));
        for (int i = 1; i < rows.Length; i++)
        {
            Assert.True(rows[i].Skill.Reaction <= rows[i - 1].Skill.Reaction, $"{rows[i].Stage} reacts slower");
            Assert.True(rows[i].Skill.Lead >= rows[i - 1].Skill.Lead, $"{rows[i].Stage} leads less");
            Assert.True(rows[i].Skill.LineUp >= rows[i - 1].Skill.LineUp, $"{rows[i].Stage} lines up worse");
            Assert.True(rows[i].Skill.AimOffset <= rows[i - 1].Skill.AimOffset, $"{rows[i].Stage} aims worse");
        }
    }

    [Fact]
    public void Two_seeds_give_their_drivers_different_habits_and_one_seed_the_same()
    {
        // Each call plays in a host of its own, disposed before the skill is returned, so two
        // calls with one seed agree only if the seed alone decides the habits.
        DriverSkill SkillOf(int seed)
        {
            using var m = new MatchHost(seed: seed, state: GameState.Semi, fixture: MatchHost.Fixture(), calm: false);
            return m.Obj("Chase Car").GetComponent<FootballDriver>()!.Skill;
        }
        Assert.Equal(SkillOf(3), SkillOf(3));
        Assert.NotEqual(SkillOf(3), SkillOf(4));
    }

    /// <summary>
    /// Shows both sides of the rule with the same still ball: left alone during regulation time,
    /// restarted once the golden goal is on.
    /// </summary>
    [Fact]
    public void In_a_golden_goal_a_ball_that_lies_still_out_of_everyones_reach_is_dropped_back_on_the_centre_spot()
    {
        using var m = new MatchHost(state: GameState.Round16, fixture: MatchHost.Fixture());
        var ball = m.Obj("current_ball");
        var body = ball.GetComponent<RigidBody>()!;
        // On the roof of the player's goal: no car gets up there.
        var roof = new Vector3(GameScene.PitchCenterX, GameScene.GoalHeight + GameScene.BallRadius + 0.3f, GameScene.PlayerGoalLine - GameScene.GoalDepth / 2f);
        // From here to 1 s before full time the ball lies still for StillTime + 3 s, long enough
        // for a restart if regulation time allowed one.
        m.RunToMatchTime(GameScript.MatchLength - BallRestart.StillTime - 4f);
        ball.Transform.Position = roof;
        body.Velocity = Vector3.Zero;
        // In regulation time the clock ends the match: the ball stays where it lies.
        m.RunToMatchTime(GameScript.MatchLength - 1f);
        Assert.True(ball.Transform.Position.Y > GameScene.GoalHeight, $"moved in regulation time to {ball.Transform.Position}");
        m.RunToMatchTime(GameScript.MatchLength + 0.5f);
        // Nobody has scored in this knockout match, so it runs on past its normal length.
        Assert.True(m.Game.bGoldenGoal);
        // Laid on the roof again at rest, so the wait measured below begins inside the golden
        // goal.
        ball.Transform.Position = roof;
        body.Velocity = Vector3.Zero;
        // Checked 1 s before the still time is up and again 1 s after it, which pins the restart
        // to that window.
        m.Host.RunSeconds(BallRestart.StillTime - 1f);
        Assert.True(ball.Transform.Position.Y > GameScene.GoalHeight);
        m.Host.RunSeconds(2f);
        Assert.True(Vector3.Distance(ball.Transform.Position, GameScript.BallSpot) < 1f, $"the ball is at {ball.Transform.Position}");
        // The log line shows that the restart moved the ball, and the missing finish line that the
        // match is still on.
        Assert.Contains(m.Log, l => l.StartsWith("Ball restarted: ", StringComparison.Ordinal));
        Assert.DoesNotContain(m.Log, l => l.StartsWith("GAME IS FINISHED.", StringComparison.Ordinal));
        m.AssertNoFaults();
    }
}
