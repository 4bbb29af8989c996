/*
 * Plays matches through MatchHost to pin down what follows a ball entering a net, and how a match
 * ends at 90 on the match clock. BallInto sends the ball in, the goal handling logs and scores it,
 * and after three seconds a reset puts ball and cars back on their spots. The tests place goals at
 * chosen moments around that reset and around full time, because the two compete. Results are read
 * from the fixture, the static GameScript state, the labels and the log. The last test leaves
 * goals aside and checks the ball's contact sounds.
 */
using System.Numerics;
using Voltaro.Engine.Physics;
using Voltaro.Game.Play;
using Voltaro.Game.Scenes;
using Voltaro.Game.Sound;
using static Voltaro.Game.Tournament.MainManager;

namespace Voltaro.Game.Tests.Play;

public class GoalTests
{
    /// <summary>
    /// The number in the log line is the player's own tally after the goal, so it stays 0 when the
    /// opponents score.
    /// </summary>
    [Theory]
    [InlineData(true, "GOALLL: 1", 1, 0, "Brazil  1-0  France")]
    [InlineData(false, "GOALLL: 0", 0, 1, "Brazil  0-1  France")]
    public void A_goal_counts_once_for_the_side_that_attacks_that_goal(bool opponentsGoal, string logLine, int mine, int theirs, string score)
    {
        var fixture = MatchHost.Fixture();
        using var m = new MatchHost(state: GameState.Groups, fixture: fixture);
        m.Host.RunSeconds(1);
        m.BallInto(opponentsGoal);

        // Counting by the bare prefix catches a second goal line with a different number, which
        // the exact match below would miss.
        Assert.Single(m.Log, l => l.StartsWith("GOALLL: ", StringComparison.Ordinal));
        Assert.Contains(logLine, m.Log);
        // The other tests show how the two flags read: the first is True when an earlier goal is
        // still being handled, the second when the match is already over. A goal that counts has
        // both False.
        Assert.Contains("managePostGoal: False False", m.Log);
        Assert.Equal((mine, theirs), (fixture.team1_goal, fixture.team2_goal));
        Assert.Equal((mine, theirs), (GameScript.PlayerGoals, GameScript.OpponentGoals));
        Assert.Equal(score, m.LabelText(ArenaObjects.LabelMatch1));
        Assert.True(m.IsActive(ArenaObjects.LabelGoal));
        m.AssertNoFaults();
    }

    [Fact]
    public void The_ball_bouncing_out_and_back_in_within_four_seconds_counts_once()
    {
        var fixture = MatchHost.Fixture();
        using var m = new MatchHost(state: GameState.Groups, fixture: fixture);
        m.BallInto(opponentsGoal: true);
        m.Host.RunSeconds(0.5f);
        // Out in front of the goal, then straight back in while the banner is up.
        m.Obj(ArenaObjects.CurrentBall).Transform.Position = new Vector3(GameScene.PitchCenterX, GameScene.BallRadius, GameScene.OpponentGoalLine - 5f);
        // The second entry comes about a second after the first, well before the reset at three
        // seconds, so the first goal is still being handled.
        m.Host.RunSeconds(0.5f);
        m.BallInto(opponentsGoal: true);
        m.Host.RunSeconds(1f);

        // The repeated entry is logged as well, with the tally unchanged at 1. Two lines therefore
        // prove that the ball really went in twice, while the fixture below still holds one goal.
        Assert.Equal(2, m.Log.Count(l => l.StartsWith("GOALLL: 1", StringComparison.Ordinal)));
        Assert.Contains("managePostGoal: True False", m.Log);
        Assert.Equal(1, fixture.team1_goal);
        Assert.Equal("Brazil  1-0  France", m.LabelText(ArenaObjects.LabelMatch1));
    }

    [Fact]
    public void A_goal_while_the_end_popup_shows_is_ignored()
    {
        var fixture = MatchHost.Fixture();
        using var m = new MatchHost(state: GameState.Groups, fixture: fixture);
        m.RunToMatchTime(90.2f);
        Assert.True(m.IsActive(ArenaObjects.Endpopup));
        // The end froze physics; a late trigger entry is what a goal after the end looks like.
        var goal = m.Runtime.FindIncludingInactive("Goal Opponent")!.GetComponentInChildren<CheckGoal>()!;
        // managePostGoal yields a sequence that has to be started on a component, so the goal's
        // own CheckGoal runs it, whether or not its object is active.
        goal.StartSequence(m.Game.managePostGoal("Player"));

        // False True means that no goal was pending but the match was over, and that alone must
        // keep the score at 0-0.
        Assert.Contains("managePostGoal: False True", m.Log);
        Assert.Equal((0, 0), (fixture.team1_goal, fixture.team2_goal));
        Assert.Equal("Draw!", m.LabelText(ArenaObjects.LabelResult));
    }

    [Fact]
    public void After_a_goal_the_banner_shows_three_seconds_the_reset_comes_at_three_and_the_whistle_at_four()
    {
        using var m = new MatchHost(state: GameState.Groups, fixture: MatchHost.Fixture());
        m.Host.RunSeconds(5);
        var car = m.Obj(ArenaObjects.MyCar);
        var chase = m.Obj(ArenaObjects.ChaseCar);
        // Both cars are moved off their kickoff spots first, otherwise the position checks after
        // the reset would pass without any reset.
        chase.Transform.Position = new Vector3(0f, 1f, 0f);
        car.Transform.Position = new Vector3(10f, 1f, -5f);
        // A roll of 170 degrees leaves the car almost on its roof, with Up.Y near -0.98. The later
        // check for more than 0.99 allows a tilt of about 8 degrees, so it passes only if the car
        // was righted.
        car.Transform.EulerAngles = new Vector3(0f, 0f, 170f);
        m.BallInto(opponentsGoal: true);
        float goalAt = m.Elapsed;
        var source = m.Obj(ArenaObjects.GameScript).GetComponent<Voltaro.Engine.Audio.AudioSource>()!;

        // The checks at 2.9 and 3.1 bracket the reset from both sides. A reset that came early
        // would fail the first group, a late one the second.
        m.RunToMatchTime(goalAt + 2.9f);
        Assert.True(m.IsActive(ArenaObjects.LabelGoal));
        Assert.True(GameScript.goalHappened);
        Assert.NotEqual(GameScript.BallSpot, m.Obj(ArenaObjects.CurrentBall).Transform.Position);

        m.RunToMatchTime(goalAt + 3.1f);
        Assert.False(m.IsActive(ArenaObjects.LabelGoal));
        // The reset does not end the goal's handling: the flag outlives the banner and drops by
        // 4.1, once the whistle has been set.
        Assert.True(GameScript.goalHappened);
        // The distances have some slack because play goes on for about a tenth of a second between
        // the reset and this check.
        Assert.True(Vector3.Distance(GameScript.BallSpot, m.Obj(ArenaObjects.CurrentBall).Transform.Position) < 0.2f);
        Assert.True(Vector3.Distance(GameScript.ChaseSpot, chase.Transform.Position) < 0.3f);
        Assert.InRange(chase.Transform.EulerAngles.Y, 179f, 181f);
        // "My Car": on its spot, levelled to its heading, lifted a unit and at rest.
        Assert.InRange(Vector3.Distance(GameScript.PlayerSpot + Vector3.UnitY, car.Transform.Position), 0f, 0.35f);
        Assert.True(car.Transform.Up.Y > 0.99f);

        m.RunToMatchTime(goalAt + 4.1f);
        Assert.False(GameScript.goalHappened);
        Assert.Equal(SoundBank.Whistle, source.Clip?.Name);
        Assert.False(m.IsActive(ArenaObjects.ChaseCar2));
        m.AssertNoFaults();
    }

    /// <summary>
    /// The rows vary the knockout stage, the language and the scoring side, so the golden goal is
    /// seen both won and lost, and both texts are seen translated.
    /// </summary>
    [Theory]
    [InlineData(GameState.Round16, "English", true, "GOLDEN GOAL", "You Win!")]
    [InlineData(GameState.Final, "English", false, "GOLDEN GOAL", "You Lost!")]
    [InlineData(GameState.Semi, "Turkish", true, "ALTIN GOL", "KAZANDIN!")]
    public void A_level_knockout_match_goes_to_a_golden_goal_that_ends_it_a_second_later(GameState stage, string language, bool playerScores,
        string goldenText, string result)
    {
        var fixture = MatchHost.Fixture();
        // The language is also set on the manager instance before the scene loads, so it is in
        // place when the match's texts are first chosen.
        using var m = new MatchHost(language: language, state: stage, fixture: fixture, beforeLoad: rt => Instance.strLang = language);
        // At 91 the normal 90 are over with the score at 0-0. In a group match that would be a
        // draw, but here play must go on with time still running.
        m.RunToMatchTime(91f);
        Assert.True(m.Game.bGoldenGoal);
        Assert.False(GameScript.gameIsFinished);
        Assert.Equal(goldenText, m.LabelText(ArenaObjects.LabelTime));
        Assert.Equal(1f, m.Runtime.Time.TimeScale);
        // Exactly one such line by now shows that going into the golden goal did not set the
        // controls up a second time.
        Assert.Equal(1, m.Log.Count(l => l == "SetupControls: Touch"));

        // Running on for 20 seconds checks that the countdown does not write over the golden goal
        // text.
        m.Host.RunSeconds(20f);
        Assert.Equal(goldenText, m.LabelText(ArenaObjects.LabelTime));
        m.BallInto(opponentsGoal: playerScores);
        // The popup must not come up together with the goal. The 1.1 seconds that follow step just
        // past the one-second delay.
        Assert.False(m.IsActive(ArenaObjects.Endpopup));
        m.Host.RunSeconds(1.1f);

        Assert.True(m.IsActive(ArenaObjects.Endpopup));
        Assert.Equal(result, m.LabelText(ArenaObjects.LabelResult));
        Assert.Equal("", m.Runtime.FindIncludingInactive(ArenaObjects.LabelTime)!.GetComponent<Voltaro.Engine.Ui.Label>()!.Text);
        Assert.Equal(0f, m.Runtime.Time.TimeScale);
        Assert.Equal(playerScores ? (1, 0) : (0, 1), (fixture.team1_goal, fixture.team2_goal));
        // No kickoff reset after the deciding goal: the banner stays up, the ball stays in the net.
        Assert.True(m.IsActive(ArenaObjects.LabelGoal));
        Assert.NotEqual(GameScript.BallSpot, m.Obj(ArenaObjects.CurrentBall).Transform.Position);
        Assert.Single(m.Log, l => l == "GAME IS FINISHED.");
        m.AssertNoFaults();
    }

    [Fact]
    public void A_level_group_match_ends_in_a_draw_with_the_clock_at_zero()
    {
        using var m = new MatchHost(state: GameState.Groups, fixture: MatchHost.Fixture());
        m.RunToMatchTime(89.5f);
        // Half a second is left and the label reads 01, so a second that has begun is shown as a
        // whole one.
        Assert.Equal("00 : 01", m.LabelText(ArenaObjects.LabelTime));
        m.RunToMatchTime(90.05f);

        Assert.True(m.IsActive(ArenaObjects.Endpopup));
        Assert.Equal("Draw!", m.LabelText(ArenaObjects.LabelResult));
        // The clock's label is looked up with inactive objects included, since the end of the
        // match hides parts of the display.
        Assert.Equal("00 : 00", m.Runtime.FindIncludingInactive(ArenaObjects.LabelTime)!.GetComponent<Voltaro.Engine.Ui.Label>()!.Text);
        Assert.Equal(SoundBank.FinalWhistle, m.Obj(ArenaObjects.GameScript).GetComponent<Voltaro.Engine.Audio.AudioSource>()!.Clip?.Name);
        foreach (var hidden in new[] { ArenaObjects.Canvas, ArenaObjects.Canvas2, ArenaObjects.Match, ArenaObjects.Pause }) Assert.False(m.IsActive(hidden), hidden + " should be hidden");
        Assert.False(m.Game.bGoldenGoal);
    }

    [Fact]
    public void A_long_frame_that_steps_past_zero_still_ends_the_match()
    {
        using var m = new MatchHost(state: GameState.Groups, fixture: MatchHost.Fixture());
        m.RunToMatchTime(89.9f);
        // Frames as long as the clock's cap jump from 00 : 01 straight to below zero.
        m.Host.FrameTime = Voltaro.Engine.Timing.Clock.MaxFrameTime;
        m.Host.RunFrames(3);
        // An end check that waited for exactly zero would be stepped over here. The text must also
        // stop at 00 : 00 and not show a negative time.
        Assert.True(GameScript.gameIsFinished);
        Assert.True(m.IsActive(ArenaObjects.Endpopup));
        Assert.Equal("00 : 00", m.Game.RemainingTime);
    }

    [Fact]
    public void A_goal_just_before_full_time_that_levels_a_knockout_match_still_gets_its_kickoff_reset()
    {
        var fixture = MatchHost.Fixture();
        using var m = new MatchHost(state: GameState.Quarter, fixture: fixture);
        // The first goal at 80 has its reset long done by 89.5, so the levelling goal counts as a
        // new one.
        m.RunToMatchTime(80f);
        m.BallInto(opponentsGoal: true);
        m.RunToMatchTime(89.5f);
        m.BallInto(opponentsGoal: false);
        m.RunToMatchTime(91f);
        Assert.True(m.Game.bGoldenGoal);
        // The levelling goal's reset falls due at 89.5 + 3 = 92.5, after full time but within the
        // golden goal period, so 93 looks just past it.
        m.RunToMatchTime(93f);

        Assert.False(m.IsActive(ArenaObjects.Endpopup));
        Assert.False(m.IsActive(ArenaObjects.LabelGoal));
        Assert.True(Vector3.Distance(GameScript.BallSpot, m.Obj(ArenaObjects.CurrentBall).Transform.Position) < 0.3f);
        Assert.Equal((1, 1), (fixture.team1_goal, fixture.team2_goal));
        Assert.False(GameScript.goalHappened);
    }

    [Fact]
    public void A_goal_less_than_three_seconds_before_full_time_in_the_group_stage_counts_and_nothing_is_reset()
    {
        var fixture = MatchHost.Fixture();
        using var m = new MatchHost(state: GameState.Groups, fixture: fixture);
        // The reset would fall due at 88.5 + 3 = 91.5, but the group match ends at 90, before it.
        // The goal still counts, while the banner stays up and the ball stays in the net.
        m.RunToMatchTime(88.5f);
        m.BallInto(opponentsGoal: false);
        m.RunToMatchTime(93f);
        Assert.Equal("You Lost!", m.LabelText(ArenaObjects.LabelResult));
        Assert.Equal((0, 1), (fixture.team1_goal, fixture.team2_goal));
        Assert.True(m.IsActive(ArenaObjects.LabelGoal));
        Assert.NotEqual(GameScript.BallSpot, m.Obj(ArenaObjects.CurrentBall).Transform.Position);
    }

    [Fact]
    public void Ball_contacts_sound_by_what_the_ball_hits()
    {
        using var m = new MatchHost();
        var ball = m.Obj(ArenaObjects.CurrentBall);
        var source = ball.GetComponent<Voltaro.Engine.Audio.AudioSource>()!;
        // Against the crossbar's post: the post clang.
        ball.Transform.Position = new Vector3(GameScene.PitchCenterX - GameScene.GoalHalfWidth - 0.25f, 2f, GameScene.OpponentGoalLine - 3f);
        // The ball starts 3 units before the goal line and moves at 15, so it arrives after about
        // 0.2 seconds, well inside the one-second limit.
        ball.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, 15f);
        Assert.True(m.Host.RunUntil(() => source.Clip != null, 1f));
        Assert.Equal(SoundBank.PostHit, source.Clip?.Name);
        Assert.True(source.IsPlaying);
        // PlayVersion is kept so that the next contact can be told apart from a restart: a new
        // clip with the same version means the running playback was left alone.
        int version = source.PlayVersion;

        // A car while the clang still rings: the clip changes, the playback does not restart.
        var car = m.Obj(ArenaObjects.MyCar);
        ball.Transform.Position = car.Transform.Position + new Vector3(0f, 0.4f, 3.2f);
        // The ball starts 3.2 units ahead of the car's centre and comes back at 10. In the 0.2
        // seconds allowed below it covers 2 units, and the car's body and the ball's radius span
        // the rest.
        ball.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, -10f);
        Assert.True(m.Host.RunUntil(() => source.Clip?.Name != SoundBank.PostHit, 0.2f));
        Assert.True(source.IsPlaying);
        // A car contact may pick any clip from BallHits, so the test accepts each of them.
        Assert.Contains(source.Clip?.Name, SoundBank.BallHits);
        Assert.Equal(version, source.PlayVersion);
    }
}
