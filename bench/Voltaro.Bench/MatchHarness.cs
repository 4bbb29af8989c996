/*
 * Plays seeded matches headless and turns what it saw in them into Markdown tables on the console.
 * Run cuts the stage and seed pairs into slices, and RunWorker starts this same program again for
 * a slice, with "matches-worker" as its first argument. In that child, Worker hands a job to Play,
 * which steps the game frame by frame, feeds CarWatch and TouchWatch, and fills a MatchResult. The
 * result crosses back as one text line, so ToLine and TryParse must agree on the keys. Report
 * builds the same tables from saved lines, and Trace plays a single match in the current process.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Voltaro.Engine;
using Voltaro.Engine.Physics;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Vehicles;
using Voltaro.Game;
using Voltaro.Game.Autoplay;
using Voltaro.Game.Play;
using Voltaro.Game.Scenes;
using Voltaro.Game.Tournament;
using static Voltaro.Game.Tournament.MainManager;

namespace Voltaro.Bench;

/// <summary>
/// Many headless matches per stage, the built-in player against that stage's computer cars, each in a fresh
/// host with its own seed, spread over worker processes (the match state is class-wide, so one match per
/// process at a time). Prints per stage how the matches went and whether any car dropped out of play.
/// Run: <c>dotnet run -c Release --project bench/Voltaro.Bench -- matches [--per-stage 200] [--workers 12]</c>.
/// </summary>
internal static class MatchHarness
{
    // A golden goal longer than this is cut off and reported as unfinished.
    public const float MaxGoldenGoal = 600f;
    // A car off its wheels (no wheel touching, or its roof more than 60° from up) longer than this is out of play.
    public const float OffWheelReport = 3f;
    /// <summary>
    /// Compared with the Y part of the car's up vector, which is the cosine of its tilt: cos 60° =
    /// 0.5, so a smaller value means a steeper lean.
    /// </summary>
    public const float OffWheelUp = 0.5f;
    // A car that stays inside this radius for longer than the report time is stuck.
    public const float StuckRadius = 2.5f;
    /// <summary>
    /// The table headings spell this limit out as "8 s" in plain text, so a change here needs the
    /// same change there.
    /// </summary>
    public const float StuckReport = 8f;
    // Frames spent in the menu before the arena loads: a person reading the next-match panel.
    public const int MinMenuFrames = 60;
    /// <summary>
    /// The upper bound of Random.Next is exclusive, so the wait is 60 to 239 frames.
    /// </summary>
    public const int MaxMenuFrames = 240;
    // A goal this soon (s) after a kickoff whistle is a kickoff goal.
    public const float KickoffGoalWindow = 5f;
    // The ball within this distance (m) of one spot counts as lying still.
    public const float BallStillRadius = 1f;
    /// <summary>
    /// Written out as "8 s" in the PlayTable headings too. It is used both to count a spell as it
    /// ends and to pick the matches that had one.
    /// </summary>
    public const float BallStillReport = 8f;
    // A touch: the ball this close (m) to a car's chassis box; touches this long (s) before a goal may be its author.
    public const float TouchGap = 0.3f;
    /// <summary>
    /// Counted from the end of the touch to the goal. A touch still going on when the goal falls
    /// has no age and is always considered.
    /// </summary>
    public const float CreditWindow = 8f;

    /// <summary>
    /// The names travel in "stage:seed" jobs on a command line that is split at spaces and colons,
    /// so they can contain neither. Their order here is also the order of the table rows.
    /// </summary>
    public static readonly (string Name, GameState State)[] Stages =
    {
        ("group", GameState.Groups), ("round16", GameState.Round16), ("quarter", GameState.Quarter),
        ("semi", GameState.Semi), ("final", GameState.Final),
    };

    /// <summary>
    /// The player's car has to stay first: TouchWatch reports cars by their place in this order,
    /// and Play reads index 0 as the player's side.
    /// </summary>
    private static readonly string[] CarNames = { "My Car", "Chase Car", "Chase Car 2" };

    /// <summary>
    /// Returns 0 only when as many results came back as there were jobs. A worker that dies early
    /// leaves its remaining matches out, which shows as exit code 1 while the tables are still
    /// printed from what arrived.
    /// </summary>
    public static int Run(string[] args)
    {
        int perStage = IntArg(args, "--per-stage", 200);
        // Leaves three processors free by default but keeps at least one worker: 16 processors
        // give 13 workers, 2 give 1.
        int workers = IntArg(args, "--workers", Math.Max(1, Environment.ProcessorCount - 3));
        int firstSeed = IntArg(args, "--first-seed", 1);
        bool inARow = Array.IndexOf(args, "--in-a-row") >= 0;
        string? only = StrArg(args, "--stage");
        var stages = Stages.Where(s => only == null || s.Name == only).ToArray();

        // The stages share the same seeds. With a first seed of 1 and 200 matches a stage, each
        // stage gets seeds 1 to 200, so its rows compare the same team pairings.
        var jobs = new List<(string Stage, int Seed)>();
        foreach (var s in stages)
            for (int i = 0; i < perStage; i++) jobs.Add((s.Name, firstSeed + i));
        var results = new List<MatchResult>();
        var sw = Stopwatch.StartNew();
        // Each worker takes an interleaved slice, so every stage is spread over all of them.
        var tasks = Enumerable.Range(0, workers).Select(w => Task.Run(() => RunWorker(jobs.Where((_, i) => i % workers == w).ToList(), inARow))).ToArray();
        // Blocks until the child processes are done. An exception in any slice comes out here,
        // before any table is printed.
        Task.WaitAll(tasks);
        // Results arrive grouped by worker, not by stage. The tables filter by stage name, so this
        // order does not matter to them.
        foreach (var t in tasks) results.AddRange(t.Result);
        // Every match's line, to pick out one for "matches-trace stage:seed".
        if (StrArg(args, "--dump") is { } dump) File.WriteAllLines(dump, results.Select(r => r.ToLine()));
        Console.WriteLine($"{results.Count} matches in {sw.Elapsed.TotalSeconds:0} s on {workers} workers{(inARow ? ", each worker's matches in one host" : ", a fresh host each")}");
        Console.WriteLine(Table(results, stages.Select(s => s.Name)));
        Console.WriteLine(PlayTable(results, stages.Select(s => s.Name)));
        return results.Count == jobs.Count ? 0 : 1;
    }

    /// <summary>The tables of a dump written by <c>--dump</c> (several dumps may be given, their matches pooled).</summary>
    public static int Report(string[] files)
    {
        var results = new List<MatchResult>();
        foreach (var f in files)
            foreach (var line in File.ReadLines(f))
                if (MatchResult.TryParse(line, out var r)) results.Add(r);
        // Keeps the playing order of Stages and leaves out stages that no line in the dumps
        // mentions.
        var names = Stages.Select(s => s.Name).Where(n => results.Any(r => r.Stage == n)).ToList();
        Console.WriteLine($"{results.Count} matches");
        Console.WriteLine(Table(results, names));
        Console.WriteLine(PlayTable(results, names));
        return 0;
    }

    /// <summary>
    /// Runs one slice in a child process and blocks until that child ends, which is why Run calls
    /// it on a task per worker. Only the lines that TryParse accepts become results; other output
    /// of the child is dropped.
    /// </summary>
    private static List<MatchResult> RunWorker(List<(string Stage, int Seed)> jobs, bool inARow)
    {
        var list = new List<MatchResult>();
        // With more workers than jobs some slices are empty, and no process is started for them.
        if (jobs.Count == 0) return list;
        // The arguments are gathered as one string and split at spaces below, for example
        // "matches-worker --in-a-row group:1 semi:1". The assembly path, which may hold spaces, is
        // added separately and never goes through that split.
        var sb = new StringBuilder("matches-worker");
        if (inARow) sb.Append(" --in-a-row");
        foreach (var (stage, seed) in jobs) sb.Append(' ').Append(stage).Append(':').Append(seed.ToString(CultureInfo.InvariantCulture));
        string self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // Under the dotnet host the process path is dotnet itself, which needs the assembly as its
        // first argument. A built executable takes the arguments directly.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(MatchHarness).Assembly.Location);
        foreach (var a in sb.ToString().Split(' ')) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string? line;
        // Output is read to its end before waiting for the exit. The other way round, a child that
        // filled the pipe would block on its write while this side waited for it.
        while ((line = p.StandardOutput.ReadLine()) != null)
            if (MatchResult.TryParse(line, out var r)) list.Add(r);
        p.WaitForExit();
        return list;
    }

    /// <summary>
    /// The worker: plays each "stage:seed" given and prints one result line per match. With "--in-a-row" every
    /// match is played in the same host, back to the menu in between, as a tournament plays them.
    /// </summary>
    public static int Worker(string[] args)
    {
        // The flag is recognised only as the first argument, which is where RunWorker puts it;
        // anywhere else it would be taken for a job.
        bool inARow = args.Length > 0 && args[0] == "--in-a-row";
        HeadlessHost? shared = null;
        foreach (var job in inARow ? args[1..] : args)
        {
            var parts = job.Split(':');
            var stage = Stages.First(s => s.Name == parts[0]);
            int seed = int.Parse(parts[1], CultureInfo.InvariantCulture);
            MatchResult r;
            if (inARow)
            {
                // The shared host is created with the seed of the first job. For later matches the
                // seed only decides what Play draws from it: the teams and the wait in the menu.
                shared ??= NewHost(seed);
                r = Play(shared, stage.Name, stage.State, seed);
            }
            else
            {
                // Disposed at the end of this pass of the loop, so the next match's host is not
                // created while this one still exists.
                using var host = NewHost(seed);
                r = Play(host, stage.Name, stage.State, seed);
            }
            // One line per finished match, sent at once, so the parent keeps the earlier results
            // if a later match brings this process down.
            Console.WriteLine(r.ToLine());
            Console.Out.Flush();
        }
        shared?.Dispose();
        return 0;
    }

    /// <summary>One match with a line every half second: where the ball and the cars are and what the drivers do.</summary>
    public static int Trace(string job)
    {
        // Uses a fresh host with the job's own seed, as Worker does without "--in-a-row". A match
        // from an in-a-row run had a host seeded by its worker's first job and matches played
        // before it, so its conditions are not the same here.
        var parts = job.Split(':');
        var stage = Stages.First(s => s.Name == parts[0]);
        int seed = int.Parse(parts[1], CultureInfo.InvariantCulture);
        using var host = NewHost(seed);
        var r = Play(host, stage.Name, stage.State, seed, trace: true);
        Console.WriteLine(r.ToLine());
        return 0;
    }

    /// <summary>
    /// The caller owns the host and must dispose it.
    /// </summary>
    private static HeadlessHost NewHost(int seed)
    {
        var host = HeadlessHost.CreateForTest(seed);
        GameSetup.Install(host.Runtime, GameResources.OnDemand());
        // The keys steer only under the wheel scheme; a stored scheme also keeps the chooser shut.
        host.Runtime.Settings.SetString(GameScript.MobileControlTypeKey, GameScript.Wheel);
        host.Runtime.Settings.SetString(GameScript.SetupControlsKey, "1");
        return host;
    }

    /// <summary>
    /// Plays one match to its end and returns what was measured. The host stays the caller's and
    /// may already have played a match. The loop ends when the game is finished and frozen, or when
    /// the golden goal outlasts MaxGoldenGoal; the watchers are fed after each frame in which time
    /// moved.
    /// </summary>
    public static MatchResult Play(HeadlessHost host, string stageName, GameState stage, int seed, bool trace = false)
    {
        var rt = host.Runtime;
        var mm = MainManager.Instance;
        if (host.Find(ArenaObjects.GameScript) != null)
        {
            // The next match of a run: back to the menu first, as the end popup's button does.
            rt.Time.TimeScale = 1f;
            // Set before the load, so the menu scene starts with the state already back at Menu.
            mm.m_GameState = GameState.Menu;
            host.LoadScene(ArenaNames.MenuScene);
        }
        host.RunFrames(1);
        // The teams and the wait before kickoff come from the seed, apart from the game's own draws.
        var pick = new Random(unchecked(seed * 7919 + 17));
        // The second team is the first plus an offset of 1 up to the count less 1, wrapped round,
        // so the two can never be equal. With 4 teams and a = 3, b is 0, 1 or 2. The draws happen
        // in a fixed order (a, b, then the menu wait), and reordering them would change the match
        // behind every seed.
        int a = pick.Next(Constants.TEAM_COUNT), b = (a + 1 + pick.Next(Constants.TEAM_COUNT - 1)) % Constants.TEAM_COUNT;
        mm.m_GameState = stage;
        mm.m_MyMatch = new Types.Match(-1, Team(a), Team(b));
        mm.bSound = false;
        host.RunFrames(pick.Next(MinMenuFrames, MaxMenuFrames));
        host.LoadScene(GameScene.Name);
        host.RunFrames(1);

        var game = host.Find("GameScript")!.GetComponent<GameScript>()!;
        // New for each match, so the reset counters read at the end cover this match alone.
        var driver = new AutoDriver();
        var cars = new List<CarWatch>();
        // A car the scene does not have is skipped, and the rest keep their order.
        foreach (var n in CarNames)
            if (host.Find(n) is { } go) cars.Add(new CarWatch(n, go));
        var ballGo = host.Find(ArenaObjects.CurrentBall)!;
        var touches = new TouchWatch(ballGo, cars);

        var r = new MatchResult { Stage = stageName, Seed = seed };
        var fp = new StringBuilder();
        int pg = 0, og = 0;
        bool playerBehind = false, opponentBehind = false;
        // A negative ggStart means the golden goal has not begun. The first kickoff is timed from
        // here, later ones from the moment a goal's hold is lifted.
        double ggStart = -1, kickoff = rt.Time.TimeSinceSceneLoad;
        bool wasLocked = false;
        Vector3 stillAt = ballGo.Transform.Position;
        float still = 0f;
        while (true)
        {
            var time = rt.Time;
            // Both conditions are needed: a time scale of 0 alone could be some other freeze, and
            // the finished flag alone does not mean that play has stopped.
            bool over = time.TimeScale <= 0f && GameScript.gameIsFinished;
            if (over) break;
            double t = time.TimeSinceSceneLoad;
            // Latched on the first pass that sees the golden goal, so the cut-off below and the
            // reported length count from the same moment.
            if (game.bGoldenGoal && ggStart < 0) ggStart = t;
            if (ggStart >= 0 && t - ggStart > MaxGoldenGoal)
            {
                r.Unfinished = true;
                break;
            }
            // The driver acts before the frame, so that frame already runs with its controls.
            if (time.TimeScale > 0f) driver.Drive(rt);
            host.RunFrames(1);
            float dt = rt.Time.DeltaTime;
            // No time passed, so there is nothing to measure. The loop goes back to the
            // end-of-match test.
            if (dt <= 0f) continue;
            // Read again because the frame has moved the clock on since the value taken above.
            t = rt.Time.TimeSinceSceneLoad;
            bool locked = GameScript.goalHappened;
            // The hold after a goal has just ended, which is the new kickoff. Touches from before
            // it are dropped, or they could be credited with a goal scored within the next few
            // seconds.
            if (wasLocked && !locked)
            {
                kickoff = t;
                touches.Clear();
            }
            wasLocked = locked;
            // Called while play is held too, because the watch has to keep following the ball's
            // velocity.
            touches.Step(t, locked);
            int npg = GameScript.PlayerGoals, nog = GameScript.OpponentGoals;
            // Goals are noticed as a change from the last scores seen, since the game only exposes
            // running totals.
            if (npg != pg || nog != og)
            {
                bool byPlayer = npg != pg;
                // Goals go into the fingerprint as the side and the time in tenths of a second: a
                // player's goal at 12.34 s adds "P123".
                fp.Append(byPlayer ? 'P' : 'O').Append(((int)(t * 10)).ToString(CultureInfo.InvariantCulture));
                pg = npg;
                og = nog;
                // These flags stay set once a side has trailed. A match that goes 0-1, 1-1, 2-1
                // therefore ends as a comeback for the player.
                if (pg < og) playerBehind = true;
                if (og < pg) opponentBehind = true;
                if (t - kickoff <= KickoffGoalWindow) r.KickoffGoals++;
                // An own goal: the touch that changed the ball's course most was the conceding side's.
                int credited = touches.Credit(t);
                // Index 0 is the player's car, so the test is true when the toucher's side is not
                // the scoring side. Car 0 with a computer goal is the player's own goal; car 2
                // with a player's goal is the computer's. With -1 nobody is credited and nothing
                // is counted.
                if (credited >= 0 && (credited == 0) != byPlayer)
                {
                    if (credited == 0) r.PlayerOwnGoals++;
                    else r.ComputerOwnGoals++;
                }
            }
            // The ball lying still in normal time: not while a goal holds play, not in the golden goal.
            Vector3 bp = ballGo.Transform.Position;
            if (locked || game.bGoldenGoal || Vector3.Distance(bp, stillAt) > BallStillRadius)
            {
                // A long spell is counted as it ends, under the place where it began. Distance is
                // taken from that spot and not from the previous frame, so a slow roll also ends
                // the spell once it has covered a metre.
                if (still > BallStillReport) r.Count("still." + BallPlace(stillAt));
                stillAt = bp;
                still = 0f;
            }
            else
            {
                still += dt;
                r.LongestBallStill = MathF.Max(r.LongestBallStill, still);
            }
            foreach (var c in cars) c.Step(dt, locked, r);
            if (trace && rt.Time.FrameCount % 30 == 0) Console.WriteLine(TraceLine(host, driver));
        }
        // Closes the spells still running at the final whistle, which would otherwise go
        // uncounted.
        foreach (var c in cars) c.Finish(r);
        r.PlayerGoals = pg;
        r.OpponentGoals = og;
        r.PlayerResets = driver.PositionResets + driver.RotationResets;
        r.GoldenGoal = ggStart < 0 ? -1 : (float)(rt.Time.TimeSinceSceneLoad - ggStart);
        // The winner must have trailed at some point. A level score is never a comeback.
        r.Comeback = pg > og && playerBehind || og > pg && opponentBehind;
        var ball = ballGo.Transform.Position;
        // The ball's final place in tenths of a metre completes the fingerprint, for example
        // "P123O456|15,-302". It still tells goalless matches apart, which have no goal times.
        fp.Append('|').Append(((int)MathF.Round(ball.X * 10)).ToString(CultureInfo.InvariantCulture))
            .Append(',').Append(((int)MathF.Round(ball.Z * 10)).ToString(CultureInfo.InvariantCulture));
        r.Fingerprint = fp.ToString();
        return r;
    }

    // Where a ball lay still: in a goal mouth, in a corner pocket, by a wall, or in the open.
    private static string BallPlace(Vector3 p)
    {
        // Distances to the nearer side wall and the nearer goal line. The second turns negative
        // once the ball is past the line, so the goal mouth is tested first; a negative value
        // would also pass the tests after it.
        float fromSide = GameScene.HalfWidth - MathF.Abs(p.X - GameScene.PitchCenterX);
        float fromEnd = MathF.Min(p.Z - GameScene.PlayerGoalLine, GameScene.OpponentGoalLine - p.Z);
        if (fromEnd < 0f) return "goal-mouth";
        // Points with an equal sum lie on a diagonal across the corner, so this takes in the cut
        // corner and a strip in front of it. It comes before the wall test because a ball 2 m from
        // the side and 1 m from the end would match both.
        if (fromSide + fromEnd < GameScene.CornerCut + 4f) return "corner";
        if (fromSide < 3f || fromEnd < 3f) return "wall";
        return "open";
    }

    private static string TraceLine(HeadlessHost host, AutoDriver player)
    {
        var sb = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        sb.Append(c, $"t={host.Runtime.Time.TimeSinceSceneLoad,6:0.0} score {GameScript.PlayerGoals}-{GameScript.OpponentGoals}");
        var ball = host.Find("current_ball")!.Transform.Position;
        sb.Append(c, $" ball ({ball.X:0.0},{ball.Y:0.0},{ball.Z:0.0})");
        foreach (var n in CarNames)
        {
            var go = host.Find(n);
            if (go == null) continue;
            var t = go.Transform;
            var p = t.Position;
            var cc = go.GetComponent<CarController>()!;
            sb.Append(c, $" | {n} ({p.X:0.0},{p.Z:0.0}) y {p.Y:0.00} sl {go.GetComponent<Voltaro.Engine.Physics.RigidBody>()!.IsSleeping} fwd ({t.Forward.X:0.0},{t.Forward.Z:0.0}) up {t.Up.Y:0.00} v {cc.ForwardSpeed:0.0} wheels {cc.GroundedWheels}");
            // A car with an enabled ComputerDriver shows that driver's own state and aim. Any
            // other car is shown with the aim of the built-in player, which is passed in.
            if (go.GetComponent<ComputerDriver>() is { Enabled: true } d)
                sb.Append(c, $" idle {d.NoProgressTime:0.0} blocked {d.BlockedTime:0.0} {go.GetComponent<FootballDriver>()?.Move}{(d.IsBackingOut ? " BACK" : "")}{(d.IsTurningInReverse ? " REVTURN" : "")} aim ({d.Aim.X:0.0},{d.Aim.Z:0.0}) thr {cc.Throttle:0.0} brk {cc.Brake:0.0} st {cc.Steer:0.0}");
            else
                sb.Append(c, $" aim ({player.Aim.X:0.0},{player.Aim.Z:0.0}) thr {cc.Throttle:0.0} brk {cc.Brake:0.0} st {cc.Steer:0.0}");
        }
        return sb.ToString();
    }

    private static Types.Team Team(int i) => new() { idx = i, name = Constants.Teams_en[i], flag = Voltaro.Game.Art.ArtCatalog.FlagSpriteName(i) };

    /// <summary>
    /// Times one car's spells off its wheels and in one place, and counts its respawns. Step must
    /// run once per measured frame, and Finish once after the last.
    /// </summary>
    private sealed class CarWatch
    {
        private readonly string _name;
        private readonly GameObject _car;
        private readonly CarController? _ctl;
        private readonly CarRecovery? _recovery;
        private readonly ComputerDriver? _driver;
        /// <summary>
        /// Seconds in the spell now running, 0 when there is none. The result is touched only when
        /// a spell ends.
        /// </summary>
        private float _off, _stuck;
        /// <summary>
        /// The anchor is where the current stay began. The last position is from the previous
        /// frame, because by the time a respawn is noticed the car has already been moved.
        /// </summary>
        private Vector3 _anchor, _last;
        private bool _wasManoeuvring;
        private int _respawns;

        public CarWatch(string name, GameObject car)
        {
            _name = name;
            _car = car;
            _ctl = car.GetComponent<CarController>();
            _recovery = car.GetComponent<CarRecovery>();
            _driver = car.GetComponent<ComputerDriver>();
            _anchor = _last = car.Transform.Position;
        }

        public GameObject Car => _car;

        public void Step(float dt, bool locked, MatchResult r)
        {
            // An inactive car is not measured, and its running spells stand still until it is
            // active again.
            if (!_car.ActiveInHierarchy) return;
            var t = _car.Transform;
            // Compares with the previous frame's values, so it has to come before they are
            // overwritten below. Only cars that right themselves are counted here; the player's
            // resets come from the AutoDriver.
            if (_recovery != null && _recovery.RightsItself && _recovery.Respawns != _respawns)
            {
                _respawns = _recovery.Respawns;
                r.Respawns++;
                r.Count("cause." + _recovery.LastCause);
                r.Count("where." + Where(_last));
                if (_wasManoeuvring) r.Count("manoeuvring");
            }
            _last = t.Position;
            _wasManoeuvring = _driver != null && (_driver.IsBackingOut || _driver.IsTurningInReverse);
            // Either sign is enough. A car without a controller is judged by its tilt alone.
            bool offWheels = (_ctl != null && _ctl.GroundedWheels == 0) || t.Up.Y < OffWheelUp;
            if (offWheels) _off += dt;
            else EndOff(r);
            // Height is left out of the distance, so bouncing on the spot is not movement. The
            // anchor moves only when the car leaves the radius: at 0.5 m/s it is out after 5 s, at
            // 0.25 m/s only after 10 s, which is reported as stuck. Driving in tight circles
            // inside the radius counts as well.
            Vector3 p = t.Position;
            // The goal celebration and kickoff reset hold everybody; that is not being stuck.
            if (locked || Vector3.Distance(new Vector3(p.X, 0f, p.Z), new Vector3(_anchor.X, 0f, _anchor.Z)) > StuckRadius)
            {
                EndStuck(r);
                _anchor = p;
            }
            else _stuck += dt;
        }

        // Where a computer car was when it was put back: in or by its own goal, by a wall, or on open pitch.
        private static string Where(Vector3 p)
        {
            const float Near = 6f, WallNear = 4f;
            // The goal areas are tested before the walls, since a spot close to a goal line is
            // also close to the end wall.
            if (p.Z > GameScene.OpponentGoalLine - Near && MathF.Abs(p.X - GameScene.PitchCenterX) < GameScene.GoalHalfWidth + 3f) return "own-goal";
            if (p.Z < GameScene.PlayerGoalLine + Near && MathF.Abs(p.X - GameScene.PitchCenterX) < GameScene.GoalHalfWidth + 3f) return "other-goal";
            if (MathF.Abs(p.X - GameScene.PitchCenterX) > GameScene.HalfWidth - WallNear
                || p.Z > GameScene.OpponentGoalLine - WallNear || p.Z < GameScene.PlayerGoalLine + WallNear) return "wall";
            return "open";
        }

        public void Finish(MatchResult r)
        {
            EndOff(r);
            EndStuck(r);
        }

        /// <summary>
        /// Runs on each frame with the wheels down, so it must do nothing for an empty or short
        /// spell but clear the timer. The longest time is kept only for spells over the limit and
        /// stays 0 otherwise.
        /// </summary>
        private void EndOff(MatchResult r)
        {
            if (_off > OffWheelReport)
            {
                r.OffWheelSpells++;
                if (_off > r.LongestOffWheel) (r.LongestOffWheel, r.LongestOffWheelCar) = (_off, _name);
            }
            _off = 0f;
        }

        private void EndStuck(MatchResult r)
        {
            if (_stuck > StuckReport)
            {
                // What a computer car was doing (a guard standing its ground is not wedged), or the player's car.
                r.Count("stuck." + (_car.GetComponent<FootballDriver>() is { } f ? f.Move.ToString() : "player"));
                r.StuckSpells++;
                if (_stuck > r.LongestStuck) (r.LongestStuck, r.LongestStuckCar) = (_stuck, _name);
            }
            _stuck = 0f;
        }
    }

    /// <summary>
    /// Who touched the ball: each spell of a car's chassis within reach of the ball, with how much the ball's
    /// velocity changed over it. The goal's author is the touch that changed it most (a graze of a shot or of a
    /// dribble on its way in is not).
    /// </summary>
    private sealed class TouchWatch
    {
        private readonly GameObject _ball;
        private readonly RigidBody? _body;
        private readonly List<CarWatch> _cars;
        /// <summary>
        /// The running vector sum of velocity changes during a car's open touch. Opposite jolts
        /// cancel out, so what counts is the net change of the ball's course: 3 m/s one way and 3
        /// m/s back add up to nothing.
        /// </summary>
        private readonly Vector3[] _sum;
        private readonly bool[] _touching;
        private readonly List<(int Car, float Change, double End)> _done = new();
        private Vector3 _lastVelocity;

        public TouchWatch(GameObject ball, List<CarWatch> cars)
        {
            _ball = ball;
            _body = ball.GetComponent<RigidBody>();
            _cars = cars;
            _sum = new Vector3[cars.Count];
            _touching = new bool[cars.Count];
        }

        /// <summary>
        /// The last velocity is kept, since Step follows it during the hold as well and it is
        /// already current at the kickoff.
        /// </summary>
        public void Clear()
        {
            _done.Clear();
            Array.Clear(_touching);
            Array.Clear(_sum);
        }

        public void Step(double t, bool locked)
        {
            Vector3 v = _body?.Velocity ?? Vector3.Zero;
            Vector3 dv = v - _lastVelocity;
            // Stored before the early return, so the jump in velocity when the ball is put back
            // for a kickoff is not charged to the first car that touches it.
            _lastVelocity = v;
            if (locked) return;
            Vector3 bp = _ball.Transform.Position;
            int nearest = -1;
            float best = float.MaxValue;
            for (int i = 0; i < _cars.Count; i++)
            {
                var car = _cars[i].Car;
                // An inactive car counts as infinitely far off, which also closes a touch it had
                // open.
                float d = car.ActiveInHierarchy ? BoxDistance(car.Transform, bp) : float.MaxValue;
                // The distance is to the ball's centre, so its radius is added to the allowed gap.
                bool on = d < GameScene.BallRadius + TouchGap;
                // The car has just left the ball: its touch is filed with its total change and end
                // time, and the sum starts again from zero.
                if (!on && _touching[i])
                {
                    _done.Add((i, _sum[i].Length(), t));
                    _sum[i] = Vector3.Zero;
                }
                _touching[i] = on;
                if (on && d < best) (best, nearest) = (d, i);
            }
            // When several cars are within reach, only the nearest is charged with this frame's
            // change, so one hit is not counted twice.
            if (nearest >= 0) _sum[nearest] += dv;
        }

        /// <summary>The car (index: 0 the player's) whose touch in the last few seconds changed the ball most; -1 none.</summary>
        public int Credit(double t)
        {
            // Starting from 0 with a strict comparison means a touch that changed nothing is never
            // credited. A shot that changed the ball by 12 m/s three seconds ago beats a graze of
            // 0.5 m/s just before the line.
            int who = -1;
            float most = 0f;
            foreach (var (car, change, end) in _done)
                if (t - end <= CreditWindow && change > most) (most, who) = (change, car);
            for (int i = 0; i < _cars.Count; i++)
                if (_touching[i] && _sum[i].Length() > most) (most, who) = (_sum[i].Length(), i);
            return who;
        }

        private static float BoxDistance(Transform car, Vector3 p)
        {
            // Turns the ball's position into the car's own axes, where the chassis is an upright
            // box centred on the car, and measures to the nearest point of that box. A ball centre
            // inside the box gives 0.
            Vector3 local = Vector3.Transform(p - car.Position, Quaternion.Inverse(car.Rotation));
            Vector3 half = GameScene.ChassisSize / 2f;
            Vector3 q = Vector3.Clamp(local, -half, half);
            return Vector3.Distance(local, q);
        }
    }

    /// <summary>
    /// Builds one Markdown row per stage, in the order given; a stage without results gets none,
    /// which keeps the averages and maxima below from running on an empty list.
    /// </summary>
    public static string Table(List<MatchResult> results, IEnumerable<string> stageNames)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| stage | matches | W / D / L | goals a match (mean ± sd) | for – against | one-goal matches | opponent scoreless | comebacks | longest golden goal | off-wheel spells > 3 s (longest) | stuck spells > 8 s (longest) | distinct matches |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var name in stageNames)
        {
            var rs = results.Where(r => r.Stage == name).ToList();
            if (rs.Count == 0) continue;
            int n = rs.Count;
            int w = rs.Count(r => r.PlayerGoals > r.OpponentGoals), d = rs.Count(r => r.PlayerGoals == r.OpponentGoals), l = n - w - d;
            var goals = rs.Select(r => (double)(r.PlayerGoals + r.OpponentGoals)).ToList();
            // The spread is divided by n, not n - 1, so a single match gives 0 instead of a
            // division by zero. Totals of 2 and 4 goals give a mean of 3 and a deviation of 1.
            double mean = goals.Average(), sd = Math.Sqrt(goals.Sum(g => (g - mean) * (g - mean)) / n);
            double gf = rs.Average(r => r.PlayerGoals), ga = rs.Average(r => r.OpponentGoals);
            int single = rs.Count(r => r.PlayerGoals + r.OpponentGoals == 1);
            int scoreless = rs.Count(r => r.OpponentGoals == 0);
            int comebacks = rs.Count(r => r.Comeback);
            var gg = rs.Where(r => r.GoldenGoal >= 0).ToList();
            string longestGg = gg.Count == 0 ? "—" : $"{gg.Max(r => r.GoldenGoal):0.0} s ({gg.Count} golden goals{(rs.Any(r => r.Unfinished) ? $", {rs.Count(r => r.Unfinished)} unfinished" : "")})";
            int off = rs.Sum(r => r.OffWheelSpells), stuck = rs.Sum(r => r.StuckSpells);
            var lo = rs.OrderByDescending(r => r.LongestOffWheel).First();
            var ls = rs.OrderByDescending(r => r.LongestStuck).First();
            // Fewer fingerprints than matches means that some seeds played out alike.
            int distinct = rs.Select(r => r.Fingerprint).Distinct().Count();
            string Pct(int k) => (100.0 * k / n).ToString("0", CultureInfo.InvariantCulture) + " %";
            sb.Append(CultureInfo.InvariantCulture, $"| {name} | {n} | {Pct(w)} / {Pct(d)} / {Pct(l)} | {mean:0.00} ± {sd:0.00} | {gf:0.00} – {ga:0.00} | {Pct(single)} | {Pct(scoreless)} | {comebacks} | {longestGg} | ");
            sb.Append(off == 0 ? "0" : $"{off} ({lo.LongestOffWheel:0.0} s, {lo.LongestOffWheelCar})").Append(" | ");
            sb.Append(stuck == 0 ? "0" : $"{stuck} ({ls.LongestStuck:0.0} s, {ls.LongestStuckCar})").Append(" | ");
            sb.Append(distinct.ToString(CultureInfo.InvariantCulture)).AppendLine(" |");
        }
        return sb.ToString();
    }

    /// <summary>How the football went: rescues of the computer cars, a ball left lying, kickoff goals, routs, own goals.</summary>
    public static string PlayTable(List<MatchResult> results, IEnumerable<string> stageNames)
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("| stage | matches | W / D / L | goals a match | computer respawns a match (3+ in a match; most) | causes | where | while manoeuvring | ball still > 8 s in normal time (longest) | goals ≤ 5 s after a kickoff | won by 5+ | own goals (computer / player) | built-in player's resets a match | longest golden goal |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var name in stageNames)
        {
            var rs = results.Where(r => r.Stage == name).ToList();
            if (rs.Count == 0) continue;
            int n = rs.Count;
            // Takes its own total because the shares below are of different things: matches, goals
            // or respawns. A total of 0 gives a dash.
            string Pct(int k, int of) => of == 0 ? "—" : (100.0 * k / of).ToString("0", c) + " %";
            int w = rs.Count(r => r.PlayerGoals > r.OpponentGoals), d = rs.Count(r => r.PlayerGoals == r.OpponentGoals);
            int goals = rs.Sum(r => r.PlayerGoals + r.OpponentGoals);
            int resp = rs.Sum(r => r.Respawns);
            // Lists the counters under one prefix as shares of all respawns in the stage: 4
            // "cause.Held" out of 10 respawns reads "Held 40 %". Ordinal sorting keeps the order
            // the same from run to run.
            string Parts(string prefix)
            {
                var keys = rs.SelectMany(r => r.Counts.Keys).Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).Distinct().OrderBy(k => k, StringComparer.Ordinal);
                var parts = keys.Select(k => $"{k[prefix.Length..]} {Pct(rs.Sum(r => r.Counts.GetValueOrDefault(k)), resp)}").ToList();
                return parts.Count == 0 ? "—" : string.Join(", ", parts);
            }
            int manoeuvring = rs.Sum(r => r.Counts.GetValueOrDefault("manoeuvring"));
            var longestStill = rs.OrderByDescending(r => r.LongestBallStill).First();
            var gg = rs.Where(r => r.GoldenGoal >= 0).ToList();
            sb.Append(c, $"| {name} | {n} | {Pct(w, n)} / {Pct(d, n)} / {Pct(n - w - d, n)} | {(double)goals / n:0.00} | ");
            sb.Append(c, $"{(double)resp / n:0.00} ({Pct(rs.Count(r => r.Respawns >= 3), n)}; {rs.Max(r => r.Respawns)}) | {Parts("cause.")} | {Parts("where.")} | {Pct(manoeuvring, resp)} | ");
            // Counts matches with a long still ball, while the second table counts the spells
            // themselves. The longest is named as stage:seed, the form Trace takes.
            sb.Append(c, $"{rs.Count(r => r.LongestBallStill > BallStillReport)} ({longestStill.LongestBallStill:0.0} s, {longestStill.Stage}:{longestStill.Seed}) | ");
            sb.Append(c, $"{Pct(rs.Sum(r => r.KickoffGoals), goals)} | {Pct(rs.Count(r => Math.Abs(r.PlayerGoals - r.OpponentGoals) >= 5), n)} | ");
            sb.Append(c, $"{rs.Sum(r => r.ComputerOwnGoals)} / {rs.Sum(r => r.PlayerOwnGoals)} | {rs.Average(r => r.PlayerResets):0.00} | ");
            sb.Append(gg.Count == 0 ? "—" : string.Create(c, $"{gg.Max(r => r.GoldenGoal):0.0} s ({gg.OrderByDescending(r => r.GoldenGoal).First().Seed}; {gg.Count} golden goals)")).AppendLine(" |");
        }
        sb.AppendLine();
        sb.AppendLine("| stage | stuck spells > 8 s, by what the car was doing | ball-still spells > 8 s, by where the ball lay |");
        sb.AppendLine("|---|---|---|");
        foreach (var name in stageNames)
        {
            var rs = results.Where(r => r.Stage == name).ToList();
            if (rs.Count == 0) continue;
            // Unlike Parts above, this gives plain counts instead of shares.
            string Split(string prefix)
            {
                var keys = rs.SelectMany(r => r.Counts.Keys).Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).Distinct().OrderBy(k => k, StringComparer.Ordinal);
                var parts = keys.Select(k => $"{k[prefix.Length..]} {rs.Sum(r => r.Counts.GetValueOrDefault(k))}").ToList();
                return parts.Count == 0 ? "—" : string.Join(", ", parts);
            }
            sb.Append(c, $"| {name} | {Split("stuck.")} | {Split("still.")} |").AppendLine();
        }
        return sb.ToString();
    }

    /// <summary>
    /// Falls back when the option is missing, comes last or is not followed by a whole number, so a
    /// mistyped value runs with the default and raises no error.
    /// </summary>
    private static int IntArg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }

    /// <summary>
    /// Gives the word after the option whatever it is, or null when the option is missing or comes
    /// last.
    /// </summary>
    private static string? StrArg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}

/// <summary>One match of the harness, as a worker prints it: tab-separated "key=value" fields after "match".</summary>
internal sealed class MatchResult
{
    public string Stage = "";
    public int Seed, PlayerGoals, OpponentGoals, OffWheelSpells, StuckSpells;
    public int Respawns, KickoffGoals, ComputerOwnGoals, PlayerOwnGoals, PlayerResets;
    /// <summary>
    /// A golden goal of -1 means there was none, so 0 or more can be read as a length in seconds.
    /// </summary>
    public float GoldenGoal = -1f, LongestOffWheel, LongestStuck, LongestBallStill;
    public string LongestOffWheelCar = "-", LongestStuckCar = "-", Fingerprint = "";
    public bool Comeback, Unfinished;
    /// <summary>Counts by name: respawn causes ("cause.Held"), places ("where.open"), "manoeuvring".</summary>
    public Dictionary<string, int> Counts = new();

    public void Count(string key) => Counts[key] = Counts.GetValueOrDefault(key) + 1;

    /// <summary>
    /// Numbers use the invariant culture, so lines from one machine can be read on another. A new
    /// field needs an entry here and a case in TryParse, or it is lost between worker and parent.
    /// </summary>
    public string ToLine()
    {
        var c = CultureInfo.InvariantCulture;
        var f = new List<string>
        {
            "match", "stage=" + Stage, "seed=" + Seed.ToString(c), "pg=" + PlayerGoals.ToString(c), "og=" + OpponentGoals.ToString(c),
            "gg=" + GoldenGoal.ToString("0.00", c), "comeback=" + (Comeback ? "1" : "0"), "unfinished=" + (Unfinished ? "1" : "0"),
            "off=" + OffWheelSpells.ToString(c), "offmax=" + LongestOffWheel.ToString("0.00", c), "offcar=" + LongestOffWheelCar.Replace(' ', '_'),
            "stuck=" + StuckSpells.ToString(c), "stuckmax=" + LongestStuck.ToString("0.00", c), "stuckcar=" + LongestStuckCar.Replace(' ', '_'),
            "respawns=" + Respawns.ToString(c), "kickoffgoals=" + KickoffGoals.ToString(c), "still=" + LongestBallStill.ToString("0.00", c),
            "og.computer=" + ComputerOwnGoals.ToString(c), "og.player=" + PlayerOwnGoals.ToString(c), "resets=" + PlayerResets.ToString(c),
        };
        // The "n." prefix keeps free-form counter names apart from the fixed keys, as in
        // "n.cause.Held=2".
        foreach (var (k, v) in Counts) f.Add("n." + k + "=" + v.ToString(c));
        f.Add("fp=" + Fingerprint);
        return string.Join('\t', f);
    }

    /// <summary>
    /// Returns false for a line that is not a result or has a field without "=", and r may then be
    /// partly filled. A known key with a malformed number throws instead. Missing keys keep their
    /// defaults and unknown ones are passed over.
    /// </summary>
    public static bool TryParse(string line, out MatchResult r)
    {
        r = new MatchResult();
        var f = line.Split('\t');
        if (f.Length < 2 || f[0] != "match") return false;
        var c = CultureInfo.InvariantCulture;
        foreach (var field in f.Skip(1))
        {
            int eq = field.IndexOf('=');
            if (eq < 0) return false;
            string k = field[..eq], v = field[(eq + 1)..];
            switch (k)
            {
                case "stage": r.Stage = v; break;
                case "seed": r.Seed = int.Parse(v, c); break;
                case "pg": r.PlayerGoals = int.Parse(v, c); break;
                case "og": r.OpponentGoals = int.Parse(v, c); break;
                case "gg": r.GoldenGoal = float.Parse(v, c); break;
                case "comeback": r.Comeback = v == "1"; break;
                case "unfinished": r.Unfinished = v == "1"; break;
                case "off": r.OffWheelSpells = int.Parse(v, c); break;
                case "offmax": r.LongestOffWheel = float.Parse(v, c); break;
                // Undoes the underscores put in by ToLine. A car name with an underscore of its
                // own would come back with a space.
                case "offcar": r.LongestOffWheelCar = v.Replace('_', ' '); break;
                case "stuck": r.StuckSpells = int.Parse(v, c); break;
                case "stuckmax": r.LongestStuck = float.Parse(v, c); break;
                case "stuckcar": r.LongestStuckCar = v.Replace('_', ' '); break;
                case "respawns": r.Respawns = int.Parse(v, c); break;
                case "kickoffgoals": r.KickoffGoals = int.Parse(v, c); break;
                case "still": r.LongestBallStill = float.Parse(v, c); break;
                case "og.computer": r.ComputerOwnGoals = int.Parse(v, c); break;
                case "og.player": r.PlayerOwnGoals = int.Parse(v, c); break;
                case "resets": r.PlayerResets = int.Parse(v, c); break;
                case "fp": r.Fingerprint = v; break;
                default:
                    if (k.StartsWith("n.", StringComparison.Ordinal)) r.Counts[k[2..]] = int.Parse(v, c);
                    break;
            }
        }
        return true;
    }
}
