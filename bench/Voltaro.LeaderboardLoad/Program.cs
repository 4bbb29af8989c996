using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using Npgsql;
using Voltaro.Engine;
using Voltaro.Platform;
using Voltaro.Game.Services;
using Voltaro.Testing;

// Load and fault runs of the leaderboard service over loopback, against a throw-away PostgreSQL cluster.
// dotnet run -c Release --project bench/Voltaro.LeaderboardLoad [-- --players 200 --posts 20000]
int players = Arg("--players", 200), posts = Arg("--posts", 20_000), faultPosts = Arg("--fault-posts", 4_000);
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;

using var pg = new PostgresCluster();
string cs = pg.CreateDatabase("load");
int port = FreePort();
string url = $"http://127.0.0.1:{port}/";
var service = new ServiceProcess(cs, port);
service.Start();
using var http = new HttpClient { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(5) };
await WaitHealthy();

Console.WriteLine($"leaderboard load: {players} players, {posts} posts, loopback, PostgreSQL {pg.Port}");
var roster = await Register(players);
var accepted = new ConcurrentBag<(Guid Player, string Key, long Score)>();

// ---- 1: steady load with concurrent board reads
var load = await Run("steady", roster, posts, accepted, fault: null);
await Verify("steady", roster, accepted);

// ---- 2: the service killed and restarted mid-load
var killed = await Run("service killed", roster, faultPosts, accepted, fault: async () =>
{
    service.Kill();
    await Task.Delay(1000);
    service.Start();
});
await Verify("service killed", roster, accepted);

// ---- 3: PostgreSQL restarted mid-load
var restarted = await Run("PostgreSQL restarted", roster, faultPosts, accepted, fault: async () =>
{
    pg.Stop();
    await Task.Delay(1000);
    pg.Start();
});
await Verify("PostgreSQL restarted", roster, accepted);

// ---- 4: the service away for whole game runs; the game's queue delivers afterwards
await GameRuns();

service.Kill();
Console.WriteLine("all checks passed");
return 0;

async Task<Stats> Run(string name, List<(Guid Id, string Token)> who, int count, ConcurrentBag<(Guid, string, long)> into, Func<Task>? fault)
{
    var postTimes = new ConcurrentBag<double>();
    var readTimes = new ConcurrentBag<double>();
    int errors = 0, retries = 0, readErrors = 0;
    using var stopReads = new CancellationTokenSource();
    var readers = Enumerable.Range(0, 8).Select(r => Task.Run(async () =>
    {
        var rnd = new Random(r);
        string[] scopes = ["all", "week", "day"];
        while (!stopReads.IsCancellationRequested)
        {
            var p = who[rnd.Next(who.Count)];
            var req = new HttpRequestMessage(HttpMethod.Get, $"leaderboards/Leaderboard?scope={scopes[rnd.Next(3)]}&top=10");
            req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", p.Token);
            var sw = Stopwatch.StartNew();
            try
            {
                using var res = await http.SendAsync(req);
                if (res.IsSuccessStatusCode) readTimes.Add(sw.Elapsed.TotalMilliseconds);
                else Interlocked.Increment(ref readErrors);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { Interlocked.Increment(ref readErrors); await Task.Delay(50); }
        }
    })).ToArray();

    var jobs = Enumerable.Range(0, count).Select(i => (Player: who[i % who.Count], Key: $"{name[..3]}-{Guid.NewGuid():N}", Score: (long)((i * 7919L) % Voltaro.Leaderboard.Rules.MaxScore))).ToList();
    int done = 0;
    Task? faultTask = null;
    var total = Stopwatch.StartNew();
    await Parallel.ForEachAsync(jobs, new ParallelOptions { MaxDegreeOfParallelism = 64 }, async (job, ct) =>
    {
        if (fault != null && Interlocked.Increment(ref done) == count / 3) faultTask = Task.Run(fault, CancellationToken.None);
        // A client that resends the same report, with the same key, until the service takes it.
        for (int attempt = 0; ; attempt++)
        {
            if (attempt > 0) { Interlocked.Increment(ref retries); await Task.Delay(Math.Min(2000, 50 * attempt), ct); }
            var req = new HttpRequestMessage(HttpMethod.Post, "scores")
            {
                Content = JsonContent.Create(new { leaderboard = "Leaderboard", score = job.Score, playerId = job.Player.Id }),
            };
            req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", job.Player.Token);
            req.Headers.Add("Idempotency-Key", job.Key);
            var sw = Stopwatch.StartNew();
            try
            {
                using var res = await http.SendAsync(req, ct);
                if (res.StatusCode is HttpStatusCode.Created or HttpStatusCode.OK)
                {
                    postTimes.Add(sw.Elapsed.TotalMilliseconds);
                    into.Add((job.Player.Id, job.Key, job.Score));
                    return;
                }
                Interlocked.Increment(ref errors);
                if ((int)res.StatusCode < 500 && res.StatusCode != HttpStatusCode.TooManyRequests)
                    throw new InvalidOperationException($"{name}: post refused with {(int)res.StatusCode}");
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { Interlocked.Increment(ref errors); }
            if (attempt > 200) throw new InvalidOperationException($"{name}: a post never got through");
        }
    });
    double seconds = total.Elapsed.TotalSeconds;
    if (faultTask != null) await faultTask;
    stopReads.Cancel();
    await Task.WhenAll(readers);
    var s = new Stats(name, count, seconds, Pct(postTimes, 50), Pct(postTimes, 99), readTimes.Count, Pct(readTimes, 50), Pct(readTimes, 99), errors, retries, readErrors);
    Console.WriteLine($"{s.Name}: {s.Posts} posts in {s.Seconds:F1} s = {s.Posts / s.Seconds:F0} posts/s; post p50 {s.PostP50:F1} ms p99 {s.PostP99:F1} ms; " +
        $"{s.Reads} reads p50 {s.ReadP50:F1} ms p99 {s.ReadP99:F1} ms; failed attempts {s.Errors} (resent {s.Retries}), failed reads {s.ReadErrors}");
    return s;
}

async Task Verify(string name, List<(Guid Id, string Token)> who, ConcurrentBag<(Guid Player, string Key, long Score)> all)
{
    await using var c = new NpgsqlConnection(cs + ";Pooling=false");
    await c.OpenAsync();
    long rows = (long)(await new NpgsqlCommand("SELECT count(*) FROM scores", c).ExecuteScalarAsync())!;
    var keys = new HashSet<(Guid, string)>();
    await using (var r = await new NpgsqlCommand("SELECT player_id, idempotency_key, score FROM scores", c).ExecuteReaderAsync())
    {
        var byKey = all.ToDictionary(a => (a.Player, a.Key), a => a.Score);
        while (await r.ReadAsync())
        {
            var k = (r.GetGuid(0), r.GetString(1));
            if (!keys.Add(k)) throw new InvalidOperationException($"{name}: a report is stored twice");
            if (!byKey.TryGetValue(k, out long score) || score != r.GetInt64(2)) throw new InvalidOperationException($"{name}: a stored score was never accepted");
        }
    }
    if (rows != all.Count) throw new InvalidOperationException($"{name}: {all.Count} accepted, {rows} stored");
    // Every player's best on the board is the best the service accepted from them.
    var best = all.GroupBy(a => a.Player).ToDictionary(g => g.Key, g => g.Max(a => a.Score));
    foreach (var p in who)
    {
        var req = new HttpRequestMessage(HttpMethod.Get, "leaderboards/Leaderboard?scope=all&top=10");
        req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", p.Token);
        using var res = await http.SendAsync(req);
        var me = (await res.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("me");
        if (me.GetProperty("score").GetInt64() != best[p.Id]) throw new InvalidOperationException($"{name}: the board lost a best score");
    }
    Console.WriteLine($"{name}: every accepted score stored once ({rows} in all), every player's best on the board");
}

async Task GameRuns()
{
    string dir = Path.Combine(Path.GetTempPath(), "voltaro-lb-game-" + Guid.NewGuid().ToString("N")[..8]);
    Directory.CreateDirectory(dir);
    File.WriteAllText(Path.Combine(dir, ServicesConfig.FileName), $$"""{ "leaderboardUrl": "{{url}}" }""");
    service.Kill();
    long[] bests = [1200, 2300, 3400];
    foreach (long b in bests)
        GameRun(dir, b, expectSent: 0);
    int waiting = new OnlineOutbox(Path.Combine(dir, PlatformStore.FileName)).Pending().Count;
    Console.WriteLine($"service away: {bests.Length} game runs reported new bests, {waiting} reports wait in platform.db");
    service.Start();
    await WaitHealthy();
    GameRun(dir, null, expectSent: bests.Length);
    GameRun(dir, null, expectSent: 0);
    await using var c = new NpgsqlConnection(cs + ";Pooling=false");
    await c.OpenAsync();
    var cmd = new NpgsqlCommand("SELECT count(*), coalesce(sum(s.score), 0) FROM scores s JOIN players p ON p.id = s.player_id WHERE p.alias = 'Player'", c);
    await using var r = await cmd.ExecuteReaderAsync();
    await r.ReadAsync();
    if (r.GetInt64(0) != bests.Length || r.GetInt64(1) != bests.Sum()) throw new InvalidOperationException("the game's queued reports did not all arrive once");
    Console.WriteLine($"service back: the next run delivered all {bests.Length}, each once; the run after sent nothing");
    Directory.Delete(dir, true);
}

void GameRun(string dir, long? best, int expectSent)
{
    using var host = new HeadlessHost(new RuntimeOptions { DataDir = dir, Seed = 1, LanguageOverride = "English", LogToFile = false });
    host.Runtime.Scenes.Register("Run", rt => rt.CreateObject("Canvas").AddComponent<Voltaro.Engine.Ui.Canvas>());
    host.LoadScene("Run");
    host.RunFrames(1);
    MCGameServicesManager.Instance.Init();
    host.RunUntil(() => MCGameServicesManager.Instance.IsAuthenticated(), 5f);
    if (best is long b) MCGameServicesManager.Instance.ReportScore((int)b);
    var online = PlatformServices.Of(host.Runtime).Online!;
    var sw = Stopwatch.StartNew();
    // A run of the game: frames go on whatever the network does.
    while (sw.Elapsed.TotalSeconds < (expectSent > 0 ? 20 : 1.5) && !(expectSent > 0 && online.Sent >= expectSent))
    {
        host.RunFrames(1);
        Thread.Sleep(2);
    }
    if (online.Sent != expectSent) throw new InvalidOperationException($"a game run sent {online.Sent}, expected {expectSent}");
}

async Task<List<(Guid Id, string Token)>> Register(int n)
{
    var list = new ConcurrentBag<(Guid, string)>();
    var sw = Stopwatch.StartNew();
    await Parallel.ForEachAsync(Enumerable.Range(0, n), new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, ct) =>
    {
        using var res = await http.PostAsJsonAsync("players", new { alias = "Load " + i }, ct);
        res.EnsureSuccessStatusCode();
        var b = await res.Content.ReadFromJsonAsync<JsonElement>(ct);
        list.Add((b.GetProperty("playerId").GetGuid(), b.GetProperty("token").GetString()!));
    });
    Console.WriteLine($"registered {n} players in {sw.Elapsed.TotalSeconds:F1} s");
    return list.ToList();
}

async Task WaitHealthy()
{
    var sw = Stopwatch.StartNew();
    while (sw.Elapsed.TotalSeconds < 60)
    {
        try
        {
            using var res = await http.GetAsync("health");
            if (res.IsSuccessStatusCode) return;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
        await Task.Delay(100);
    }
    throw new InvalidOperationException("the service did not come up");
}

static double Pct(ConcurrentBag<double> xs, int p)
{
    var a = xs.ToArray();
    if (a.Length == 0) return 0;
    Array.Sort(a);
    return a[Math.Min(a.Length - 1, (int)Math.Ceiling(p / 100.0 * a.Length) - 1)];
}

int Arg(string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
}

static int FreePort()
{
    var l = new TcpListener(IPAddress.Loopback, 0);
    l.Start();
    int p = ((IPEndPoint)l.LocalEndpoint).Port;
    l.Stop();
    return p;
}

internal sealed record Stats(string Name, int Posts, double Seconds, double PostP50, double PostP99, int Reads, double ReadP50, double ReadP99, int Errors, int Retries, int ReadErrors);

/// <summary>The service as its own process, so it can be killed outright.</summary>
internal sealed class ServiceProcess(string connectionString, int port)
{
    private Process? _process;

    public void Start()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Voltaro.Leaderboard.dll");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("--urls");
        psi.ArgumentList.Add($"http://127.0.0.1:{port}");
        psi.Environment["ConnectionStrings__Leaderboard"] = connectionString + ";Maximum Pool Size=64";
        // The load runs as 200 players posting far faster than anyone plays: lift the per-token limits.
        psi.Environment["Leaderboard__ScorePostsPerMinute"] = "1000000";
        psi.Environment["Leaderboard__BoardReadsPerMinute"] = "1000000";
        psi.Environment["Leaderboard__RegistrationsPerMinute"] = "1000000";
        psi.Environment["Logging__LogLevel__Default"] = "Warning";
        _process = Process.Start(psi)!;
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public void Kill()
    {
        if (_process == null || _process.HasExited) return;
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }
}
