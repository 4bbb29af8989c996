/*
 * Plays short matches in a headless host, lets goals fall at known moments, and checks what the
 * recorder kept and what the replay shows from the end popup. MatchWithAGoal supplies a finished
 * one-goal match together with the ball positions seen on the way, which serve as an independent
 * record to hold the clip against. Snapshot and Poses turn the popup and the scene into text, so
 * the state before a replay can be compared with the state after it. Matches are shortened through
 * the static GameScript.gameTimer, set after the host has loaded the scene. The last test plays
 * one seed with and without recording and expects identical logs.
 */
using System.Numerics;
using Voltaro.Engine.Input;
using Voltaro.Engine.Physics;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
using Voltaro.Game.Play;
using Voltaro.Game.Scenes;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Tests.Play;

/// <summary>The match recording and the full-time replay of its goals.</summary>
public class ReplayTests
{
    /// <summary>A short group match with one goal, rolled in 6 s after kickoff; the ball's poses seen at every frame's end.</summary>
    private static (MatchHost m, Dictionary<long, Vector3> seen) MatchWithAGoal(bool conceded = false, int width = 1280, int height = 720)
    {
        // Asked for a review before, so no rating prompt covers the end popup of this won match.
        var m = new MatchHost(state: MainManager.GameState.Groups, fixture: MatchHost.Fixture(), beforeLoad: rt =>
        {
            rt.Settings.SetInt("REVIEW", 1);
            rt.Ui.SetWindowSize(width, height);
        });
        // Cuts the match down to about 14 s, which leaves room for more than five seconds of play
        // before the goal and for the goal itself.
        GameScript.gameTimer = 14f;
        var ball = m.Obj(ArenaObjects.CurrentBall);
        // Keyed by the physics step count, because the recorder counts in steps and not in frames.
        var seen = new Dictionary<long, Vector3>();
        bool kicked = false;
        // Time stands still at full time, and that ends the loop.
        while (m.Runtime.Time.TimeScale > 0f)
        {
            // The flag makes this a single kick; without it the velocity would be set anew in
            // every frame after 6 s.
            if (!kicked && m.Elapsed >= 6f)
            {
                var body = ball.GetComponent<RigidBody>()!;
                // The kick towards the opponent's goal runs at 30 m/s and corrects the sideways
                // error at 0.9 of the offset per second: a ball 2 m off the centre line gets 1.8
                // m/s towards it. The conceded one covers its 8 m to the line in about 0.4 s.
                if (conceded)
                {
                    // Past both cars, straight into the player's own goal.
                    ball.Transform.Position = new Vector3(GameScene.PitchCenterX, 1f, GameScene.PlayerGoalLine + 8f);
                    body.Velocity = new Vector3(0f, 0f, -20f);
                }
                else body.Velocity = new Vector3((GameScene.PitchCenterX - ball.Transform.Position.X) * 0.9f, 0f, 30f);
                kicked = true;
            }
            m.Host.RunFrames(1);
            // A frame without a new step rewrites the same key, and a frame with several steps
            // keeps only the last, so the record can have gaps.
            seen[m.Runtime.Time.PhysicsStepCount] = ball.Transform.Position;
        }
        // Stops a caller from going on with a match in which the ball missed or the wrong side
        // scored.
        Assert.Equal(conceded ? 0 : 1, GameScript.PlayerGoals);
        Assert.Equal(conceded ? 1 : 0, GameScript.OpponentGoals);
        // The full-time shot glides into place first.
        m.Host.RunSeconds(CameraFollow.FullTimeGlide + 0.2f);
        // The host is handed over alive, and the caller has to dispose it.
        return (m, seen);
    }

    /// <summary>
    /// Writes the object and everything below it as text, parents before children, so one string
    /// comparison covers the whole popup. Only what is appended here is compared; a property the
    /// replay starts to change has to be added to be noticed.
    /// </summary>
    private static string Snapshot(GameObject root)
    {
        var sb = new System.Text.StringBuilder();
        void Visit(GameObject go, int depth)
        {
            // Indenting by depth keeps trees apart that hold the same names on different levels.
            sb.Append(' ', depth).Append(go.Name).Append(go.ActiveSelf ? " on " : " off ").Append(go.Transform.LocalPosition).Append(go.Transform.LocalScale);
            if (go.GetComponent<Label>() is { } l) sb.Append(" '").Append(l.Text).Append('\'').Append(l.Color);
            if (go.GetComponent<Sprite>() is { } s) sb.Append(' ').Append(s.SpriteName).Append(s.Color);
            if (go.GetComponent<AlphaGroup>() is { } a) sb.Append(" a").Append(a.Alpha);
            sb.AppendLine();
            foreach (var c in go.Transform.Children) Visit(c.GameObject, depth + 1);
        }
        Visit(root, 0);
        return sb.ToString();
    }

    /// <summary>
    /// Position and rotation of everything listed, as text and without tolerance: after a replay
    /// they must be back exactly. An inactive object would not be found and would fail here.
    /// </summary>
    private static string Poses(MatchHost m)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var name in new[] { ArenaObjects.CurrentBall, ArenaObjects.MyCar, ArenaObjects.ChaseCar, ArenaObjects.MainCamera })
        {
            var t = m.Host.Find(name)!.Transform;
            sb.Append(name).Append(t.Position).Append(t.Rotation).AppendLine();
        }
        return sb.ToString();
    }

    /// <summary>
    /// Follows one clip from recording to playback and ends the replay in three ways: by a button,
    /// by letting it run out and by a click. Each time the popup must come back unchanged.
    /// </summary>
    [Fact]
    public void A_replay_shows_the_recorded_poses_and_a_press_brings_back_the_end_popup_as_it_was()
    {
        var (m, seen) = MatchWithAGoal();
        // Takes ownership of the host from the helper, so it is disposed even when an assertion
        // fails.
        using var _ = m;
        var recorder = m.Obj(ArenaObjects.MatchRecorder).GetComponent<MatchRecorder>()!;
        Assert.Equal(1, recorder.ClipCount);
        var clip = recorder.GetClip(0);
        // The whole five seconds before the goal (the ball stood still at its spot before the kick).
        Assert.Equal(MatchRecorder.ClipSteps, clip.Steps);
        int compared = 0;
        // Pose k of the clip is the state after step FirstStep + k - 1: with a first step of 100,
        // pose 0 is compared with the position seen at step 99. Steps missing from the record are
        // skipped.
        for (int k = 0; k < clip.Steps; k++)
            if (seen.TryGetValue(clip.FirstStep + k - 1, out var at))
            {
                Assert.Equal(at, recorder.ClipPose(clip, k, 0).Position);
                compared++;
            }
        // Keeps the loop above from passing on nothing: if the two numberings did not overlap, no
        // pose would have been compared.
        Assert.True(compared > clip.Steps / 2, $"only {compared} poses compared");
        // It ends on the goal: the ball is in the net.
        Assert.True(recorder.ClipPose(clip, clip.Steps - 1, 0).Position.Z > GameScene.OpponentGoalLine);

        var popup = m.Obj(ArenaObjects.Endpopup);
        Assert.True(m.IsActive(ArenaObjects.BtnReplay));
        Assert.Equal("REPLAY", m.Obj(ArenaObjects.BtnReplay).Transform.Find("Caption")!.GameObject.GetComponent<Label>()!.Text);
        // Both have to be taken before the click, since the replay hides the popup and moves the
        // ball, and Click itself already runs a frame.
        string before = Snapshot(popup), posesBefore = Poses(m);

        m.Click(ArenaObjects.BtnReplay);
        var replay = m.Obj(ArenaObjects.ReplayCanvas).GetComponent<MatchReplay>()!;
        Assert.True(replay.Playing, string.Join("\n", m.Log.TakeLast(8)));
        Assert.False(popup.ActiveSelf);
        Assert.True(m.IsActive(ArenaObjects.ReplayBadge));
        Assert.Equal("REPLAY", m.LabelText(ArenaObjects.LabelReplay));
        // The score bar must keep this text throughout playback.
        string frozen = m.LabelText(ArenaObjects.LabelReplayScore);
        Assert.Contains("1-0", frozen);
        var ball = m.Obj(ArenaObjects.CurrentBall);
        var cam = m.Obj(ArenaObjects.MainCamera).GetComponent<Camera>()!;
        // A negative value means there is no earlier frame yet, so the first pass skips the speed
        // check.
        float last = -1f;
        bool slowed = false;
        // Four seconds at 60 frames each, which is less than the clip lasts; the check after the
        // loop relies on the replay still running.
        for (int f = 0; f < 60 * 4 && replay.Playing; f++)
        {
            // Compared without tolerance: the ball has to sit exactly where the recorder puts it
            // for the clip time reached.
            Assert.Equal(recorder.Sample(clip, replay.ClipTime, 0).Position, ball.Transform.Position);
            Assert.True(cam.InView(ball.Transform.Position), "the broadcast camera lost the ball");
            Assert.Equal(frozen, m.LabelText(ArenaObjects.LabelReplayScore));
            // Real speed until the last second.
            if (last >= 0f && replay.ClipTime < clip.Duration - MatchReplay.SlowSeconds) Assert.Equal(1f / 60f, replay.ClipTime - last, 3);
            last = replay.ClipTime;
            m.Host.RunFrames(1);
        }
        Assert.True(replay.Playing, "four seconds in, the replay should still run");
        Assert.False(m.IsActive(ArenaObjects.MarkerBody), "no marker over a replay");

        // Cut off in the middle, so what comes back can't depend on the replay having reached its
        // end.
        m.Host.TapButton(InputNames.Throttle);
        Assert.False(replay.Playing);
        Assert.Equal(before, Snapshot(popup));
        Assert.Equal(posesBefore, Poses(m));

        // Played to its end, it comes back by itself, the slow last second included.
        m.Click(ArenaObjects.BtnReplay);
        last = replay.ClipTime;
        // The 12 s limit only guards against a replay that never ends; the slowed last second
        // makes playback longer than the clip.
        for (int f = 0; f < 60 * 12 && replay.Playing; f++)
        {
            m.Host.RunFrames(1);
            float step = replay.ClipTime - last;
            last = replay.ClipTime;
            // A frame at real speed advances the clip by 1/60 s, about 0.0167; anything under
            // 0.015 counts as slowed. Steps of zero or less are left out, so a clip time that
            // halts or jumps back at the end is not taken for slow motion.
            if (step > 0f && step < 0.9f / 60f)
            {
                slowed = true;
                // The slack of 0.02 s is a little more than one frame, because the step is
                // measured after the clip time has already advanced.
                Assert.True(replay.ClipTime > clip.Duration - MatchReplay.SlowSeconds - 0.02f, $"slowed at {replay.ClipTime:0.00} s");
            }
        }
        Assert.False(replay.Playing, "the replay never ended");
        Assert.True(slowed, "the last second never slowed");
        Assert.Equal(before, Snapshot(popup));
        // A click anywhere during it ends it too.
        m.Click(ArenaObjects.BtnReplay);
        // Lets the replay get going first, so the click lands on a running one.
        m.Host.RunFrames(2);
        m.Click(ArenaObjects.ReplayShade);
        Assert.False(replay.Playing);
        Assert.Equal(before, Snapshot(popup));
        m.AssertNoFaults();
    }

    /// <summary>
    /// Runs for a goal at each end, because a camera placed rightly for one goal could stand behind
    /// the line at the other.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_broadcast_camera_watches_a_goal_at_either_end_from_the_pitch_side_of_the_goal_line(bool conceded)
    {
        var (m, _) = MatchWithAGoal(conceded);
        using var _ = m;
        var recorder = m.Obj("Match Recorder").GetComponent<MatchRecorder>()!;
        var replay = m.Obj("ReplayCanvas").GetComponent<MatchReplay>()!;
        var ball = m.Obj("current_ball");
        var cam = m.Obj("Main Camera");
        m.Click("btn_replay");
        // Checks every frame up to the end of the replay. The limit of 12 s is there for a replay
        // that hangs, which the check after the loop then reports.
        for (int f = 0; f < 60 * 12 && replay.Playing; f++)
        {
            float z = cam.Transform.Position.Z;
            // Behind a goal line it would look through the side net and the posts.
            Assert.True(z > GameScene.PlayerGoalLine && z < GameScene.OpponentGoalLine, $"camera at z {z:0.0}, {replay.ClipTime:0.00} s in");
            Assert.True(cam.GetComponent<Camera>()!.InView(ball.Transform.Position), "the broadcast camera lost the ball");
            m.Host.RunFrames(1);
        }
        Assert.False(replay.Playing);
        Assert.Equal(1, recorder.ClipCount);
        m.AssertNoFaults();
    }

    /// <summary>
    /// One window narrower than 16:9 and one wider, so parts placed for a single aspect ratio would
    /// drift from their edges in at least one of them.
    /// </summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void The_replay_badge_score_bar_and_tip_keep_to_the_window_edges(int w, int h)
    {
        var (m, _) = MatchWithAGoal(width: w, height: h);
        using var _ = m;
        // Distances are measured from the safe area and not from the window's origin, so they hold
        // for any offset the area has.
        var area = m.Runtime.Ui.SafeArea;
        m.Click("btn_replay");
        m.Host.RunFrames(1);
        var bar = UiSystem.RectOf(m.Obj("Replay Score"));
        var badge = UiSystem.RectOf(m.Obj("Replay Badge"));
        var tip = UiSystem.RectOf(m.Obj("Replay Tip"));
        // The frozen bar stands where the live one stood, at the top edge; the badge and tip keep the canvas's margins.
        Assert.Equal(44f, bar.Center.Y - area.Y, 0.5f);
        Assert.Equal(area.Center.X, bar.Center.X, 0.5f);
        // The badge is expected 23 units below the top edge and 25 from the left one, and the
        // tip's lower edge 17 above the bottom, each within half a unit.
        Assert.Equal(52f - 29f, badge.Y - area.Y, 0.5f);
        Assert.Equal(136f - 111f, badge.X - area.X, 0.5f);
        Assert.Equal(46f - 29f, area.Y + area.Height - (tip.Y + tip.Height), 0.5f);
        m.AssertNoFaults();
    }

    /// <summary>
    /// Three goals that change the score each time, so a replay that showed the final 2-1
    /// throughout would give one entry instead of three.
    /// </summary>
    [Fact]
    public void Each_goal_replays_under_the_score_it_made_not_the_full_time_score()
    {
        using var m = new MatchHost(state: MainManager.GameState.Groups, fixture: MatchHost.Fixture(), beforeLoad: rt => rt.Settings.SetInt("REVIEW", 1));
        GameScript.gameTimer = 30f;
        // 1-0, 1-1, 2-1: each after the last kickoff has settled.
        foreach (var (at, ours) in new[] { (4f, true), (11f, false), (18f, true) })
        {
            // The moments count from the scene's start, not from the previous goal; the 7 s
            // between them leave time for the kickoff.
            m.RunToMatchTime(at);
            m.BallInto(opponentsGoal: ours);
        }
        m.Host.RunUntil(() => GameScript.gameIsFinished, 30f);
        m.Host.RunFrames(2);
        // Confirms that all three goals counted before anything is said about their replays.
        Assert.Equal((2, 1), (GameScript.PlayerGoals, GameScript.OpponentGoals));
        var replay = m.Obj(ArenaObjects.ReplayCanvas).GetComponent<MatchReplay>()!;
        m.Click(ArenaObjects.BtnReplay);
        var shown = new List<string>();
        for (int f = 0; f < 60 * 30 && replay.Playing; f++)
        {
            string score = m.LabelText(ArenaObjects.LabelReplayScore);
            // Adds a score only when it differs from the last one noted: frames showing 1-0, 1-0,
            // 1-1 leave two entries.
            if (shown.Count == 0 || shown[^1] != score) shown.Add(score);
            m.Host.RunFrames(1);
        }
        Assert.Equal(3, shown.Count);
        Assert.Contains("1-0", shown[0]);
        Assert.Contains("1-1", shown[1]);
        Assert.Contains("2-1", shown[2]);
        // The tip is on its plate, in the large print of the HUD.
        Assert.True(m.Runtime.FindIncludingInactive("Replay Tip")!.GetComponent<Label>()!.FontSize >= 28f);
        m.AssertNoFaults();
    }

    /// <summary>
    /// With nothing recorded to show, the replay button stays hidden and the next button sits in
    /// the middle, at x = 0.
    /// </summary>
    [Fact]
    public void A_match_without_goals_offers_no_replay()
    {
        using var m = new MatchHost(state: MainManager.GameState.Groups);
        GameScript.gameTimer = 3f;
        m.Host.RunUntil(() => GameScript.gameIsFinished, 5f);
        m.Host.RunFrames(2);
        Assert.True(m.IsActive(ArenaObjects.Endpopup));
        Assert.False(m.IsActive(ArenaObjects.BtnReplay));
        Assert.Equal(0f, m.Obj(ArenaObjects.BtnNext).Transform.LocalPosition.X);
    }

    /// <summary>
    /// Plays the same seed twice, with the recorder off and on. Should recording draw a random
    /// number or touch a body, the two matches would drift apart and their logs with them.
    /// </summary>
    [Fact]
    public void Recording_changes_nothing_in_a_seeded_match()
    {
        // Plays one match to its end and returns its log. The recorder is switched after loading
        // but before the first step of play, so the setting holds for the whole match.
        List<string> Play(bool record)
        {
            using var m = new MatchHost(seed: 21, state: MainManager.GameState.Groups, calm: false,
                afterLoad: rt => rt.Find(ArenaObjects.MatchRecorder)!.GetComponent<MatchRecorder>()!.Enabled = record);
            // Stands in for the player, so the match goes on without input and is repeatable from
            // the seed.
            Autopilot.Install(m.Obj(ArenaObjects.MyCar), 0.5f, simple: false);
            m.Host.RunUntil(() => GameScript.gameIsFinished, 100f);
            Assert.True(GameScript.gameIsFinished);
            var rec = m.Obj(ArenaObjects.MatchRecorder).GetComponent<MatchRecorder>()!;
            // Proves that the switch worked: a full ring when recording, an empty one otherwise.
            // Without this, two runs with the same setting would also match.
            Assert.Equal(record ? MatchRecorder.RingSteps : 0, rec.RingCount);
            // The signed-in player's id comes from the temp data dir, not from the match.
            var lines = m.Log.Select(l => System.Text.RegularExpressions.Regex.Replace(l, "id=P[0-9A-F]+", "id=P")).ToList();
            // The final score and ball position join the log, so a drift that no log line mentions
            // still shows.
            lines.Add($"score {GameScript.PlayerGoals}-{GameScript.OpponentGoals} ball {m.Obj(ArenaObjects.CurrentBall).Transform.Position}");
            return lines;
        }
        var without = Play(false);
        var with = Play(true);
        // At least one goal has to fall, or the comparison would not cover what happens around a
        // goal.
        Assert.Contains(without, l => l.StartsWith("GOALLL", StringComparison.Ordinal));
        int at = 0;
        while (at < without.Count && at < with.Count && without[at] == with[at]) at++;
        // Equal only if the walk reached the end of both lists. If one has 40 lines and the other
        // the same 40 plus one, it stops at 40 and the message shows the extra line against an
        // empty one.
        Assert.True(at == without.Count && at == with.Count,
            $"first difference at line {at}: '{(at < without.Count ? without[at] : "")}' / '{(at < with.Count ? with[at] : "")}'");
    }
}
