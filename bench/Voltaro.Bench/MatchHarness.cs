using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Voltaro.Engine;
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
    public const float OffWheelUp = 0.5f;
    // A car that stays inside this radius for longer than the report time is stuck.
    public const float StuckRadius = 2.5f;
    public const float StuckReport = 8f;
    // Frames spent in the menu before the arena loads: a person reading the next-match panel.
    public const int MinMenuFrames = 60;
    public const int MaxMenuFrames = 240;

    public static readonly (string Name, GameState State)[] Stages =
    {
        ("group", GameState.Groups), ("round16", GameState.Round16), ("quarter", GameState.Quarter),
        ("semi", GameState.Semi), ("final", GameState.Final),
    };

    private static readonly string[] CarNames = { "My Car", "Chase Car", "Chase Car 2" };

    public static int Run(string[] args)
    {
        int perStage = IntArg(args, "--per-stage", 200);
        int workers = IntArg(args, "--workers", Math.Max(1, Environment.ProcessorCount - 3));
        int firstSeed = IntArg(args, "--first-seed", 1);
        string? only = StrArg(args, "--stage");
        var stages = Stages.Where(s => only == null || s.Name == only).ToArray();

        var jobs = new List<(string Stage, int Seed)>();
        foreach (var s in stages)
            for (int i = 0; i < perStage; i++) jobs.Add((s.Name, firstSeed + i));
        var results = new List<MatchResult>();
        var sw = Stopwatch.StartNew();
        // Each worker takes an interleaved slice, so every stage is spread over all of them.
        var tasks = Enumerable.Range(0, workers).Select(w => Task.Run(() => RunWorker(jobs.Where((_, i) => i % workers == w).ToList()))).ToArray();
        Task.WaitAll(tasks);
        foreach (var t in tasks) results.AddRange(t.Result);
        // Every match's line, to pick out one for "matches-trace stage:seed".
        if (StrArg(args, "--dump") is { } dump) File.WriteAllLines(dump, results.Select(r => r.ToLine()));
        Console.WriteLine($"{results.Count} matches in {sw.Elapsed.TotalSeconds:0} s on {workers} workers");
        Console.WriteLine(Table(results, stages.Select(s => s.Name)));
        return results.Count == jobs.Count ? 0 : 1;
    }

    private static List<MatchResult> RunWorker(List<(string Stage, int Seed)> jobs)
    {
        var list = new List<MatchResult>();
        if (jobs.Count == 0) return list;
        var sb = new StringBuilder("matches-worker");
        foreach (var (stage, seed) in jobs) sb.Append(' ').Append(stage).Append(':').Append(seed.ToString(CultureInfo.InvariantCulture));
        string self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(MatchHarness).Assembly.Location);
        foreach (var a in sb.ToString().Split(' ')) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
            if (MatchResult.TryParse(line, out var r)) list.Add(r);
        p.WaitForExit();
        return list;
    }

    /// <summary>The worker: plays each "stage:seed" given and prints one result line per match.</summary>
    public static int Worker(string[] jobs)
    {
        foreach (var job in jobs)
        {
            var parts = job.Split(':');
            var stage = Stages.First(s => s.Name == parts[0]);
            int seed = int.Parse(parts[1], CultureInfo.InvariantCulture);
            var r = Play(stage.Name, stage.State, seed);
            Console.WriteLine(r.ToLine());
            Console.Out.Flush();
        }
        return 0;
    }

    /// <summary>One match with a line every half second: where the ball and the cars are and what the drivers do.</summary>
    public static int Trace(string job)
    {
        var parts = job.Split(':');
        var stage = Stages.First(s => s.Name == parts[0]);
        var r = Play(stage.Name, stage.State, int.Parse(parts[1], CultureInfo.InvariantCulture), trace: true);
        Console.WriteLine(r.ToLine());
        return 0;
    }

    public static MatchResult Play(string stageName, GameState stage, int seed, bool trace = false)
    {
        using var host = HeadlessHost.CreateForTest(seed);
        var rt = host.Runtime;
        GameSetup.Install(rt, GameResources.OnDemand());
        // The keys steer only under the wheel scheme; a stored scheme also keeps the chooser shut.
        rt.Settings.SetString(GameScript.MobileControlTypeKey, GameScript.Wheel);
        rt.Settings.SetString(GameScript.SetupControlsKey, "1");
        var mm = MainManager.Instance;
        host.RunFrames(1);
        // The teams and the wait before kickoff come from the seed, apart from the game's own draws.
        var pick = new Random(unchecked(seed * 7919 + 17));
        int a = pick.Next(Constants.TEAM_COUNT), b = (a + 1 + pick.Next(Constants.TEAM_COUNT - 1)) % Constants.TEAM_COUNT;
        mm.m_GameState = stage;
        mm.m_MyMatch = new Types.Match(-1, Team(a), Team(b));
        mm.bSound = false;
        host.RunFrames(pick.Next(MinMenuFrames, MaxMenuFrames));
        host.LoadScene(GameScene.Name);

        var game = host.Find("GameScript")!.GetComponent<GameScript>()!;
        var driver = new AutoDriver();
        var cars = new List<CarWatch>();
        foreach (var n in CarNames)
            if (host.Find(n) is { } go) cars.Add(new CarWatch(n, go));

        var r = new MatchResult { Stage = stageName, Seed = seed };
        var fp = new StringBuilder();
        int pg = 0, og = 0;
        bool playerBehind = false, opponentBehind = false;
        double ggStart = -1;
        while (true)
        {
            var time = rt.Time;
            bool over = time.TimeScale <= 0f && GameScript.gameIsFinished;
            if (over) break;
            double t = time.TimeSinceSceneLoad;
            if (game.bGoldenGoal && ggStart < 0) ggStart = t;
            if (ggStart >= 0 && t - ggStart > MaxGoldenGoal)
            {
                r.Unfinished = true;
                break;
            }
            if (time.TimeScale > 0f) driver.Drive(rt);
            host.RunFrames(1);
            float dt = rt.Time.DeltaTime;
            if (dt <= 0f) continue;
            int npg = GameScript.PlayerGoals, nog = GameScript.OpponentGoals;
            if (npg != pg || nog != og)
            {
                fp.Append(npg != pg ? 'P' : 'O').Append(((int)(rt.Time.TimeSinceSceneLoad * 10)).ToString(CultureInfo.InvariantCulture));
                pg = npg;
                og = nog;
                if (pg < og) playerBehind = true;
                if (og < pg) opponentBehind = true;
            }
            bool locked = GameScript.goalHappened;
            foreach (var c in cars) c.Step(dt, locked, r);
            if (trace && rt.Time.FrameCount % 30 == 0) Console.WriteLine(TraceLine(host, driver));
        }
        foreach (var c in cars) c.Finish(r);
        r.PlayerGoals = pg;
        r.OpponentGoals = og;
        r.GoldenGoal = ggStart < 0 ? -1 : (float)(rt.Time.TimeSinceSceneLoad - ggStart);
        r.Comeback = pg > og && playerBehind || og > pg && opponentBehind;
        var ball = host.Find("current_ball")!.Transform.Position;
        fp.Append('|').Append(((int)MathF.Round(ball.X * 10)).ToString(CultureInfo.InvariantCulture))
            .Append(',').Append(((int)MathF.Round(ball.Z * 10)).ToString(CultureInfo.InvariantCulture));
        r.Fingerprint = fp.ToString();
        return r;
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
            if (go.GetComponent<ComputerDriver>() is { Enabled: true } d)
                sb.Append(c, $" idle {d.NoProgressTime:0.0}{(d.IsBackingOut ? " BACK" : "")}{(d.IsTurningInReverse ? " REVTURN" : "")} aim ({d.Aim.X:0.0},{d.Aim.Z:0.0})");
            else
                sb.Append(c, $" aim ({player.Aim.X:0.0},{player.Aim.Z:0.0}) thr {cc.Throttle:0.0} brk {cc.Brake:0.0} st {cc.Steer:0.0}");
        }
        return sb.ToString();
    }

    private static Types.Team Team(int i) => new() { idx = i, name = Constants.Teams_en[i], flag = Voltaro.Game.Art.ArtCatalog.FlagSpriteName(i) };

    private sealed class CarWatch
    {
        private readonly string _name;
        private readonly GameObject _car;
        private readonly CarController? _ctl;
        private float _off, _stuck;
        private Vector3 _anchor;

        public CarWatch(string name, GameObject car)
        {
            _name = name;
            _car = car;
            _ctl = car.GetComponent<CarController>();
            _anchor = car.Transform.Position;
        }

        public void Step(float dt, bool locked, MatchResult r)
        {
            if (!_car.ActiveInHierarchy) return;
            var t = _car.Transform;
            bool offWheels = (_ctl != null && _ctl.GroundedWheels == 0) || t.Up.Y < OffWheelUp;
            if (offWheels) _off += dt;
            else EndOff(r);
            Vector3 p = t.Position;
            // The goal celebration and kickoff reset hold everybody; that is not being stuck.
            if (locked || Vector3.Distance(new Vector3(p.X, 0f, p.Z), new Vector3(_anchor.X, 0f, _anchor.Z)) > StuckRadius)
            {
                EndStuck(r);
                _anchor = p;
            }
            else _stuck += dt;
        }

        public void Finish(MatchResult r)
        {
            EndOff(r);
            EndStuck(r);
        }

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
                r.StuckSpells++;
                if (_stuck > r.LongestStuck) (r.LongestStuck, r.LongestStuckCar) = (_stuck, _name);
            }
            _stuck = 0f;
        }
    }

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
            int distinct = rs.Select(r => r.Fingerprint).Distinct().Count();
            string Pct(int k) => (100.0 * k / n).ToString("0", CultureInfo.InvariantCulture) + " %";
            sb.Append(CultureInfo.InvariantCulture, $"| {name} | {n} | {Pct(w)} / {Pct(d)} / {Pct(l)} | {mean:0.00} ± {sd:0.00} | {gf:0.00} – {ga:0.00} | {Pct(single)} | {Pct(scoreless)} | {comebacks} | {longestGg} | ");
            sb.Append(off == 0 ? "0" : $"{off} ({lo.LongestOffWheel:0.0} s, {lo.LongestOffWheelCar})").Append(" | ");
            sb.Append(stuck == 0 ? "0" : $"{stuck} ({ls.LongestStuck:0.0} s, {ls.LongestStuckCar})").Append(" | ");
            sb.Append(distinct.ToString(CultureInfo.InvariantCulture)).AppendLine(" |");
        }
        return sb.ToString();
    }

    private static int IntArg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }

    private static string? StrArg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}

/// <summary>One match of the harness, as a worker prints it.</summary>
internal sealed class MatchResult
{
    public string Stage = "";
    public int Seed, PlayerGoals, OpponentGoals, OffWheelSpells, StuckSpells;
    public float GoldenGoal = -1f, LongestOffWheel, LongestStuck;
    public string LongestOffWheelCar = "-", LongestStuckCar = "-", Fingerprint = "";
    public bool Comeback, Unfinished;

    public string ToLine() => string.Join('\t', "match", Stage, Seed.ToString(CultureInfo.InvariantCulture),
        PlayerGoals.ToString(CultureInfo.InvariantCulture), OpponentGoals.ToString(CultureInfo.InvariantCulture),
        GoldenGoal.ToString("0.00", CultureInfo.InvariantCulture), Comeback ? "1" : "0", Unfinished ? "1" : "0",
        OffWheelSpells.ToString(CultureInfo.InvariantCulture), LongestOffWheel.ToString("0.00", CultureInfo.InvariantCulture), LongestOffWheelCar.Replace(' ', '_'),
        StuckSpells.ToString(CultureInfo.InvariantCulture), LongestStuck.ToString("0.00", CultureInfo.InvariantCulture), LongestStuckCar.Replace(' ', '_'),
        Fingerprint);

    public static bool TryParse(string line, out MatchResult r)
    {
        r = new MatchResult();
        var f = line.Split('\t');
        if (f.Length != 15 || f[0] != "match") return false;
        var c = CultureInfo.InvariantCulture;
        r.Stage = f[1];
        r.Seed = int.Parse(f[2], c);
        r.PlayerGoals = int.Parse(f[3], c);
        r.OpponentGoals = int.Parse(f[4], c);
        r.GoldenGoal = float.Parse(f[5], c);
        r.Comeback = f[6] == "1";
        r.Unfinished = f[7] == "1";
        r.OffWheelSpells = int.Parse(f[8], c);
        r.LongestOffWheel = float.Parse(f[9], c);
        r.LongestOffWheelCar = f[10].Replace('_', ' ');
        r.StuckSpells = int.Parse(f[11], c);
        r.LongestStuck = float.Parse(f[12], c);
        r.LongestStuckCar = f[13].Replace('_', ' ');
        r.Fingerprint = f[14];
        return true;
    }
}
