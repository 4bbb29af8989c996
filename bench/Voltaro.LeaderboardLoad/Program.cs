/*
 * Seeds a database at an earlier schema version, starts the balanced service on it, then runs the
 * chosen phases in a fixed order, each adding Markdown rows to one result table. The local
 * functions share the connection string, the balancer, the row list, the failure count and the
 * flag that tells which board schema is in place. Load drives HTTP clients and hands what was
 * accepted to Verify; Wrk and PgBench run outside tools for comparison; CheckBoards and GameRuns
 * compare the outcome with the database. A lost or doubled post raises the failure count, while an
 * exception also skips the remaining phases; either makes the exit code 1.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using Npgsql;
using Voltaro.Engine;
using Voltaro.Platform;
using Voltaro.Game.Services;
using Voltaro.Leaderboard;
using Voltaro.Testing;

// Load and fault runs of the leaderboard service: two instances behind HAProxy over a throw-away PostgreSQL
// cluster seeded with a large board. Run it pinned, service, database and load on the same cores:
//   taskset -c 8-9 dotnet run -c Release --project bench/Voltaro.LeaderboardLoad -- [options]
// --rows N --players N     the seeded board (1,000,000 scores from 100,000 players)
// --seconds N              each timed phase (15)
// --service PATH           another build's Voltaro.Leaderboard.dll (to measure the code before a change)
// --only a,b               phases: reads, wrk, mixed, pgbench, limits, kill, pgstop, game, explain (all but explain)
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
int rows = Arg("--rows", 1_000_000), seeded = Arg("--players", 100_000), seconds = Arg("--seconds", 15);
// Null means the service of this build, and only then is the newest schema step run and timed
// here, ahead of the service's start.
string? dll = ArgText("--service");
// Names are matched exactly, with no trimming and with case counted. An unknown name selects
// nothing and raises no error.
var only = (ArgText("--only") ?? "reads,wrk,mixed,pgbench,limits,kill,pgstop,game").Split(',').ToHashSet();

// Being a using declaration of the whole program, the cluster is disposed after the finally block
// below has disposed the balancer, so the service goes down before its database.
using var pg = new PostgresCluster(maxConnections: 100);
string cs = pg.CreateDatabase("load");
Console.WriteLine($"leaderboard load: {rows:N0} scores from {seeded:N0} players; service {(dll ?? "this build")}; PostgreSQL {pg.Port}, max_connections 100");
var seedTime = Stopwatch.StartNew();
await Seed();
Console.WriteLine($"seeded in {seedTime.Elapsed.TotalSeconds:F0} s");

// Limits lifted: the load is a few hundred clients posting far faster than anyone plays.
var lifted = new Dictionary<string, string>
{
    ["Leaderboard:ScorePostsPerMinute"] = "1000000000",
    ["Leaderboard:BoardReadsPerMinute"] = "1000000000",
    ["Leaderboard:RegistrationsPerMinute"] = "1000000000",
    ["Leaderboard:AnonymousReadsPerMinute"] = "1000000000",
    ["Leaderboard:AddressRequestsPerMinute"] = "1000000000",
    ["Leaderboard:UnknownTokensPerMinute"] = "1000000000",
};
if (dll == null)
{
    // The schema step that carries the existing rows over, timed on its own (an old build has no such step).
    var stepTime = Stopwatch.StartNew();
    // The data source lives only inside this block, so its connections are gone before the service
    // starts and competes for the 100 that the cluster allows.
    await using var db = NpgsqlDataSource.Create(cs);
    await Schema.MigrateAsync(db, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
    Console.WriteLine($"schema step to version {Schema.Latest} over {rows:N0} scores: {stepTime.Elapsed.TotalSeconds:F1} s");
    // The one-off clean-up after the step, done now rather than by autovacuum in the middle of a timed phase.
    await Exec("VACUUM ANALYZE board_best");
}
var startTime = Stopwatch.StartNew();
// Idle connections go back soon, so pgbench finds room under max_connections after a load phase.
string serviceCs = cs + ";Connection Idle Lifetime=2;Connection Pruning Interval=1";
var lb = new Balancer(serviceCs, lifted, dll);
Console.WriteLine($"two instances and HAProxy healthy in {startTime.Elapsed.TotalSeconds:F1} s (schema step included)");
// Asked once the service is up, so that the answer reflects the schema the chosen build runs on.
// It selects the statements PgBench and Explain use and whether CheckBoards can run at all.
bool kept = await Scalar("SELECT count(*) FROM pg_tables WHERE tablename = 'board_best'") > 0;
var rnd = new Random(27);
var table = new List<string>();
// Raised by Load when posts were lost or stored twice, and by the catch below. Server errors,
// timeouts and refusals are only reported in the table, since the fault phases provoke them on
// purpose.
int failures = 0;
try
{
    // Comes before the load phases, so the plans are taken on the seeded rows alone, without the
    // scores those phases add.
    if (only.Contains("explain")) await Explain();
    if (only.Contains("reads"))
    {
        foreach (string scope in new[] { "all", "week", "day" })
        {
            // A single client needs less time: a third of the phase length, but at least 3
            // seconds. The default 15 gives 5 s for each scope, while --seconds 6 gives 3 s and
            // not 2.
            var alone = await Load($"read alone, scope={scope}", 1, TimeSpan.FromSeconds(Math.Max(3, seconds / 3)), 0, scope);
            table.Add(Row(alone));
        }
        // A post share of 0 makes these phases pure reads, and the null scope lets each request
        // draw one of the three scopes.
        foreach (int c in new[] { 64, 256 })
            table.Add(Row(await Load($"reads, {c} clients", c, TimeSpan.FromSeconds(seconds), 0, null)));
    }
    if (only.Contains("mixed"))
        foreach (int c in new[] { 16, 64, 256 })
            table.Add(Row(await Load($"mixed, {c} clients", c, TimeSpan.FromSeconds(seconds), 0.5, null)));
    if (only.Contains("wrk"))
        foreach (int c in new[] { 64, 256 })
            table.Add(Wrk($"wrk reads, {c} connections, one address", c, seconds, reads: true).Row);
    if (only.Contains("pgbench"))
    {
        // Posts are measured twice, through the balancer and straight to one instance, so that the
        // two ratios against pgbench below separate the cost of the service from that of the
        // balancer.
        var posts = Wrk("wrk posts, 64 connections, one address", 64, seconds, reads: false);
        table.Add(posts.Row);
        var one = Wrk("wrk posts, 64 connections, straight to one instance", 64, seconds, reads: false, lb.Instances[0].Url);
        table.Add(one.Row);
        // The service's idle connections are dropped after about 2 to 3 seconds under the settings
        // in its connection string. Without the pause, pgbench's 64 connections could run into the
        // limit of 100.
        await Task.Delay(4000);
        double bench = PgBench(64, seconds);
        // A ratio of 1 would mean that HTTP and the service cost nothing on top of the database
        // work: 3,000 posts/s against 4,000 tx/s prints 0.75.
        table.Add($"| pgbench, the service's own statements for a post, 64 clients | {bench:N0} tx/s | posts ÷ pgbench: {posts.Rate / bench:F2} through the balancer, {one.Rate / bench:F2} to one instance | | | |");
    }
    if (only.Contains("limits")) await Limits();
    if (only.Contains("kill"))
    {
        // Load starts the fault after a third of the phase. With 15 seconds the instance dies at 5
        // s and is started again at about 7 s, which leaves the rest of the phase to show the
        // recovery.
        var s = await Load("mixed 64, one instance killed", 64, TimeSpan.FromSeconds(seconds), 0.5, null, async () =>
        {
            lb.Instances[0].Kill();
            await Task.Delay(2000);
            lb.Instances[0].Start();
        });
        table.Add(Row(s));
    }
    if (only.Contains("pgstop"))
    {
        // Here both instances lose their database at once for about a second. The clients keep
        // resending under the same keys, so Verify shows whether a commit whose answer got lost
        // was stored a second time.
        var s = await Load("mixed 64, PostgreSQL stopped", 64, TimeSpan.FromSeconds(seconds), 0.5, null, async () =>
        {
            pg.Stop();
            await Task.Delay(1000);
            pg.Start();
        });
        table.Add(Row(s));
    }
    if (only.Contains("game")) await GameRuns();
    // Runs last and whatever phases were chosen, so the boards are compared after all the writes
    // of this run. A schema without board_best has no kept bests or counts to compare.
    if (kept) await CheckBoards();
}
catch (Exception e)
{
    // A failed phase ends the ones after it, but the rows gathered so far are still printed below.
    Console.WriteLine("FAILED: " + e.Message);
    failures++;
}
finally
{
    lb.Dispose();
}
Console.WriteLine();
Console.WriteLine("| phase | requests/s | post p50 / p99 | read p50 / p99 | 5xx, timeouts, refused | lost / twice |");
Console.WriteLine("|---|---|---|---|---|---|");
foreach (var line in table) Console.WriteLine(line);
Console.WriteLine(failures == 0 ? "all checks passed" : "checks FAILED");
return failures == 0 ? 0 : 1;

// ---- the board: players with known tokens and ids, scores over the last 14 days, skewed low as real ones are
async Task Seed()
{
    // Stops at schema version 2, so that the later step finds existing rows to carry over and can
    // be timed on them. The block closes the data source before the bulk load begins.
    await using (var db = NpgsqlDataSource.Create(cs))
        await Schema.MigrateAsync(db, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance, upTo: 2);
    // Loaded without the two board indexes, which are then built in one go as schema steps 1 and 2 make them.
    await Exec("DROP INDEX scores_best; DROP INDEX scores_recent");
    // Ids and tokens follow from the number i, so a client can act as any player without a lookup.
    // Score i goes to player 1 + i % players: with the defaults each of the 100,000 players gets
    // 10 scores. The power binds tighter than the product, so a random 0.5 gives floor(9541 *
    // 0.25) = 2385, and all scores lie in 0 to 9540.
    await Exec($"""
        INSERT INTO players (id, alias, token_hash)
        SELECT md5('seed' || i)::uuid, 'Seed ' || i, sha256(convert_to('vlt_seed_' || i, 'UTF8')) FROM generate_series(1, {seeded}) i;
        INSERT INTO scores (board, player_id, score, idempotency_key, reported_at)
        SELECT 'Leaderboard', md5('seed' || (1 + i % {seeded}))::uuid, floor(9541 * random() ^ 2)::bigint, 'seed-' || i,
               now() - random() * interval '14 days'
        FROM generate_series(1, {rows}) i;
        """);
    // After the player, the columns follow the ranking order used throughout: the higher score
    // first, then the earlier report, then the lower id.
    await Exec("CREATE INDEX scores_best ON scores (board, player_id, score DESC, reported_at, id)");
    await Exec("CREATE INDEX scores_recent ON scores (board, reported_at)");
    // VACUUM can't run inside a transaction block, and several statements sent as one command
    // share one, so each table gets its own call. ANALYZE gives the planner fresh statistics after
    // the bulk load.
    await Exec("VACUUM ANALYZE players");
    await Exec("VACUUM ANALYZE scores");
}

// Runs the clients in a closed loop, each sending its next request only once the last is settled,
// until the duration is over. postShare is the chance that a request is a post; fault, if given,
// runs alongside. Returns the figures after Verify has compared the accepted posts with the table.
async Task<Stats> Load(string name, int clients, TimeSpan duration, double postShare, string? onlyScope, Func<Task>? fault = null)
{
    var postTimes = new ConcurrentBag<double>();
    var readTimes = new ConcurrentBag<double>();
    // Holds the key and score of each post the service acknowledged. Verify takes these as the
    // promises the database must have kept.
    var accepted = new ConcurrentDictionary<string, long>();
    int errors = 0, timeouts = 0, refused = 0, reads = 0, postsDone = 0;
    // Marks the keys of this phase, for example 3fa2-51234-, so Verify can pick out its rows among
    // those of the other phases. It has only hex digits, digits and hyphens, so nothing in it acts
    // as a wildcard in LIKE.
    string prefix = $"{name.GetHashCode() & 0xffff:x4}-{Environment.TickCount64 % 100000}-";
    var sw = Stopwatch.StartNew();
    Task? faultTask = fault == null ? null : Task.Run(async () => { await Task.Delay(duration / 3); await fault(); });
    var workers = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
    {
        // A fixed seed for each client (7, 38, 69 and so on) makes it draw the same sequence of
        // players, kinds of request and scores each time.
        var r = new Random(c * 31 + 7);
        // Each client its own address: the instances see the address HAProxy names, as behind a real balancer.
        using var http = Balancer.Client(lb.Url, $"127.0.{3 + c / 250}.{1 + c % 250}");
        // HttpClient reports its own timeout as a TaskCanceledException, which is how the handlers
        // below tell timeouts from broken connections.
        http.Timeout = TimeSpan.FromSeconds(10);
        string[] scopes = ["all", "week", "day"];
        int n = 0;
        while (sw.Elapsed < duration)
        {
            // Next gives 0 to seeded - 1, so p covers 1 to seeded, the numbers that Seed gave to
            // the players.
            int p = 1 + r.Next(seeded);
            string token = "vlt_seed_" + p.ToString(CultureInfo.InvariantCulture);
            // NextDouble is at least 0 and below 1, so a share of 0 never posts and a share of 0.5
            // posts about half the time.
            if (r.NextDouble() < postShare)
            {
                // The key is made once, outside the retry loop, and is unique by phase, client and
                // counter. A new key for each attempt would turn a resend into a second score.
                string key = prefix + c.ToString(CultureInfo.InvariantCulture) + "-" + (n++).ToString(CultureInfo.InvariantCulture);
                long score = (long)(Rules.MaxScore * Math.Pow(r.NextDouble(), 2));
                // A client resends a failed report with the same key until the service takes it.
                for (int attempt = 0; ; attempt++)
                {
                    // The wait grows by 50 ms with each attempt and stays at 1 second from the
                    // twentieth on; the first attempt goes out at once.
                    if (attempt > 0) await Task.Delay(Math.Min(1000, 50 * attempt));
                    // Built anew for each attempt, because HttpClient refuses to send the same
                    // request message twice.
                    var req = new HttpRequestMessage(HttpMethod.Post, "scores") { Content = JsonContent.Create(new { leaderboard = "Leaderboard", score }) };
                    req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                    req.Headers.Add("Idempotency-Key", key);
                    // Restarted for each attempt, so the post percentiles show the accepted
                    // attempt alone, without the failed ones and the waits before it.
                    var t = Stopwatch.StartNew();
                    try
                    {
                        using var res = await http.SendAsync(req);
                        if (res.StatusCode is HttpStatusCode.Created or HttpStatusCode.OK)
                        {
                            postTimes.Add(t.Elapsed.TotalMilliseconds);
                            // Recorded only once the success answer has arrived. A post whose
                            // answer never came is no promise, so Verify doesn't count it as lost.
                            accepted[key] = score;
                            Interlocked.Increment(ref postsDone);
                            break;
                        }
                        // Neither case leaves the loop: a refusal is retried like a server error.
                        // The counters therefore count attempts, and one post can add several.
                        if ((int)res.StatusCode >= 500) Interlocked.Increment(ref errors);
                        else Interlocked.Increment(ref refused);
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                    {
                        if (e is TaskCanceledException) Interlocked.Increment(ref timeouts);
                        else Interlocked.Increment(ref errors);
                    }
                    // Lets a post outlive the phase by up to 20 seconds, so that one caught in a
                    // fault can still get through; after that it is given up. This check comes
                    // after a failed attempt, so at least one is always made.
                    if (sw.Elapsed > duration + TimeSpan.FromSeconds(20)) break;
                }
            }
            else
            {
                string scope = onlyScope ?? scopes[r.Next(3)];
                var req = new HttpRequestMessage(HttpMethod.Get, $"leaderboards/Leaderboard?scope={scope}&top=10");
                req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                var t = Stopwatch.StartNew();
                try
                {
                    using var res = await http.SendAsync(req);
                    await res.Content.ReadAsByteArrayAsync();
                    if (res.IsSuccessStatusCode) { readTimes.Add(t.Elapsed.TotalMilliseconds); Interlocked.Increment(ref reads); }
                    else if ((int)res.StatusCode >= 500) Interlocked.Increment(ref errors);
                    else Interlocked.Increment(ref refused);
                }
                catch (TaskCanceledException) { Interlocked.Increment(ref timeouts); }
                catch (HttpRequestException) { Interlocked.Increment(ref errors); await Task.Delay(50); }
            }
        }
    })).ToArray();
    // What the database's sessions wait on half-way through: locks, I/O or nothing (CPU).
    var waits = Task.Run(async () =>
    {
        // With the default 15 seconds this samples at 7.5 s, after the fault at 5 s has begun.
        await Task.Delay(duration / 2);
        await using var c = new NpgsqlConnection(cs + ";Pooling=false");
        // An unreachable database is a possible state in the fault phases, so it becomes a text to
        // print and doesn't fail the phase.
        try { await c.OpenAsync(); }
        catch (NpgsqlException) { return "(the database is not answering)"; }
        // Counts the other active sessions of the load database by what they wait for. A session
        // that isn't waiting has a null event, which makes the whole concatenation null, and
        // coalesce turns that into 'running'. A result may read "LWLock:WALWrite 12, running 5".
        await using var cmd = new NpgsqlCommand("""
            SELECT w || ' ' || count(*) FROM (
                SELECT coalesce(wait_event_type || ':' || wait_event, 'running') AS w FROM pg_stat_activity
                WHERE datname = 'load' AND state = 'active' AND pid <> pg_backend_pid()) s
            GROUP BY w ORDER BY count(*) DESC
            """, c);
        var seen = new List<string>();
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync()) seen.Add(r.GetString(0));
        return string.Join(", ", seen);
    });
    await Task.WhenAll(workers);
    Console.WriteLine($"{name}: database sessions half-way: {await waits}");
    // Taken after the workers have ended, not from the planned duration, since the last requests
    // and resends can overrun it and their results are in the counts.
    double secs = sw.Elapsed.TotalSeconds;
    // Awaited before Verify, so that the database is started again by then, and so that an
    // exception in the fault itself surfaces here.
    if (faultTask != null) await faultTask;
    var (lost, twice) = postShare > 0 ? await Verify(prefix, accepted) : (0, 0);
    if (lost > 0 || twice > 0) failures++;
    var s = new Stats(name, secs, postsDone, reads, Pct(postTimes, 50), Pct(postTimes, 99), Pct(readTimes, 50), Pct(readTimes, 99), errors, timeouts, refused, lost, twice);
    Console.WriteLine($"{name}: {s.Posts} posts, {s.Reads} reads in {secs:F1} s = {(s.Posts + s.Reads) / secs:F0}/s; post p50 {s.PostP50:F1} p99 {s.PostP99:F1} ms; " +
        $"read p50 {s.ReadP50:F1} p99 {s.ReadP99:F1} ms; 5xx/failed {errors}, timeouts {timeouts}, refused {refused}; lost {lost}, twice {twice}");
    return s;
}

string Row(Stats s)
{
    // Three shapes, depending on what succeeded: 3,000 posts and 6,000 reads in 15 s give "600
    // (200 posts + 400 reads)", while a phase with one kind shows only that rate. Kinds without a
    // success get a dash below, as their percentiles are a meaningless 0.
    string rate = s.Posts > 0 && s.Reads > 0 ? $"{(s.Posts + s.Reads) / s.Seconds:N0} ({s.Posts / s.Seconds:N0} posts + {s.Reads / s.Seconds:N0} reads)"
        : s.Posts > 0 ? $"{s.Posts / s.Seconds:N0} posts" : $"{s.Reads / s.Seconds:N0} reads";
    string post = s.Posts > 0 ? $"{s.PostP50:F1} / {s.PostP99:F1} ms" : "—";
    string read = s.Reads > 0 ? $"{s.ReadP50:F1} / {s.ReadP99:F1} ms" : "—";
    string lost = s.Posts > 0 ? $"{s.Lost} / {s.Twice}" : "—";
    return $"| {s.Name} | {rate} | {post} | {read} | {s.Errors}, {s.Timeouts}, {s.Refused} | {lost} |";
}

// Every post the service took is stored once with its score; nothing is stored twice.
async Task<(int Lost, int Twice)> Verify(string prefix, ConcurrentDictionary<string, long> accepted)
{
    // Keys are unique by construction, so a key met a second time while reading means a post
    // stored twice.
    var stored = new Dictionary<string, long>();
    int twice = 0;
    await using var c = new NpgsqlConnection(cs + ";Pooling=false;Command Timeout=300");
    await c.OpenAsync();
    await using var cmd = new NpgsqlCommand("SELECT idempotency_key, score FROM scores WHERE idempotency_key LIKE @p", c);
    cmd.Parameters.AddWithValue("p", prefix + "%");
    await using var r = await cmd.ExecuteReaderAsync();
    while (await r.ReadAsync())
        if (!stored.TryAdd(r.GetString(0), r.GetInt64(1))) twice++;
    // A post is lost when its key is missing or when it was stored with another score. Stored rows
    // that no client saw accepted are ignored: their answer got lost, which breaks no promise.
    int lost = accepted.Count(a => !stored.TryGetValue(a.Key, out long s) || s != a.Value);
    return (lost, twice);
}

// ---- the stated limits: ten tokens from one address against one anonymous reader elsewhere; forged tokens
async Task Limits()
{
    // A second balancer with an empty settings dictionary, so the service's own limits apply in
    // place of the lifted ones. It uses the same database and goes away when this method ends.
    using var stated = new Balancer(serviceCs, new Dictionary<string, string>(), dll);
    int greedyOk = 0, greedyRefused = 0;
    var anonTimes = new ConcurrentBag<double>();
    var sw = Stopwatch.StartNew();
    var duration = TimeSpan.FromSeconds(seconds);
    // Ten loops without a pause, with the tokens of players 1 to 10 but a single address, to show
    // what the limit by address does when each token is a different one.
    var greedy = Enumerable.Range(0, 10).Select(t => Task.Run(async () =>
    {
        using var http = Balancer.Client(stated.Url, "127.0.9.1");
        while (sw.Elapsed < duration)
        {
            var req = new HttpRequestMessage(HttpMethod.Get, "leaderboards/Leaderboard?scope=all&top=10");
            req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", "vlt_seed_" + (1 + t));
            using var res = await http.SendAsync(req);
            if (res.IsSuccessStatusCode) Interlocked.Increment(ref greedyOk); else Interlocked.Increment(ref greedyRefused);
        }
    })).ToArray();
    // One request a second from another address shows whether the greedy one slows others down. In
    // 15 seconds that is about 15 samples, so the p99 is simply the slowest.
    var anon = Task.Run(async () =>
    {
        using var http = Balancer.Client(stated.Url, "127.0.9.2");
        while (sw.Elapsed < duration)
        {
            var t = Stopwatch.StartNew();
            using var res = await http.GetAsync("leaderboards/Leaderboard?scope=all&top=10");
            if (res.IsSuccessStatusCode) anonTimes.Add(t.Elapsed.TotalMilliseconds);
            await Task.Delay(1000);
        }
    });
    await Task.WhenAll(greedy);
    await anon;
    table.Add($"| 10 tokens from one address, as fast as they can, {seconds} s, stated limits | {greedyOk} answered, {greedyRefused} refused (429) | — | anonymous reader elsewhere: {Pct(anonTimes, 50):F1} / {Pct(anonTimes, 99):F1} ms | — | — |");

    // One token alternating between the instances, straight to each.
    using var a = Balancer.Client(stated.Instances[0].Url, "127.0.9.3");
    using var b = Balancer.Client(stated.Instances[1].Url, "127.0.9.3");
    // Registered at the first instance and then used at both, which works because they share the
    // database.
    using var reg = await a.PostAsJsonAsync("players", new { alias = "Alternating" });
    string alternating = (await reg.Content.ReadFromJsonAsync<System.Text.Json.JsonElement>()).GetProperty("token").GetString()!;
    int took = 0;
    // Even numbers go to one instance and odd ones to the other, 30 each. If each instance counted
    // for itself, all 60 would pass a limit of 30; a shared count lets through about 30.
    for (int i = 0; i < 60; i++)
    {
        var req = new HttpRequestMessage(HttpMethod.Post, "scores") { Content = JsonContent.Create(new { leaderboard = "Leaderboard", score = i }) };
        req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", alternating);
        req.Headers.Add("Idempotency-Key", $"alternate-{Environment.TickCount64}-{i}");
        using var res = await (i % 2 == 0 ? a : b).SendAsync(req);
        if (res.StatusCode == HttpStatusCode.Created) took++;
    }
    table.Add($"| one token alternating between the two instances, 60 posts in a minute (limit 30) | {took} accepted | — | — | — | — |");

    // Forged tokens from one address through the balancer.
    using var forger = Balancer.Client(stated.Url, "127.0.9.4");
    // Each post carries a freshly made token that no player has. The split between 401 and 429
    // shows how many were looked at before the address was cut off.
    int unauthorized = 0, limited = 0;
    for (int i = 0; i < 300; i++)
    {
        var req = new HttpRequestMessage(HttpMethod.Post, "scores") { Content = JsonContent.Create(new { leaderboard = "Leaderboard", score = 1 }) };
        req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Tokens.NewToken());
        req.Headers.Add("Idempotency-Key", $"forged-{i:D6}");
        using var res = await forger.SendAsync(req);
        if (res.StatusCode == HttpStatusCode.Unauthorized) unauthorized++;
        else if (res.StatusCode == HttpStatusCode.TooManyRequests) limited++;
    }
    table.Add($"| 300 posts with 300 forged tokens from one address | {unauthorized} × 401, {limited} × 429 | — | — | — | — |");

    // Registrations from two addresses through the balancer: each its own limit.
    int firstOk = 0, secondOk = 0;
    // Separate limits of 10 would give 10 + 10. If the service saw only the balancer's address,
    // both would share one limit and the second would get nothing.
    foreach (var (from, count) in new[] { ("127.0.9.5", 15), ("127.0.9.6", 15) })
    {
        using var http = Balancer.Client(stated.Url, from);
        for (int i = 0; i < count; i++)
        {
            using var res = await http.PostAsJsonAsync("players", new { alias = "Limit " + i });
            if (res.StatusCode == HttpStatusCode.Created) { if (from.EndsWith('5')) firstOk++; else secondOk++; }
        }
    }
    table.Add($"| registrations through the balancer, 15 each from two addresses (limit 10 per address) | {firstOk} + {secondOk} accepted | — | — | — | — |");
    // Four is the number of rows this method adds to the table, so it must change along with them.
    foreach (var line in table.TakeLast(4)) Console.WriteLine(line);
}

// wrk (Debian's) through the balancer: the lightest load there is, all from 127.0.0.1.
(double Rate, string Row) Wrk(string name, int connections, int secs, bool reads, string? url = null)
{
    // The name depends only on the process, so a later call reuses the file and two calls must not
    // overlap.
    string script = Path.Combine(Path.GetTempPath(), $"voltaro-wrk-{Environment.ProcessId}.lua");
    string prefix = $"wrk{Environment.TickCount64 % 1000000}-";
    // With two dollar signs only double braces are filled in, and single ones stay Lua's. wrk
    // calls setup once for each thread, which hands out the ids 1 and 2; these keep the random
    // sequences and the idempotency keys of the threads apart. The score follows from the player:
    // p = 2 gives 15838 % 9541 = 6297.
    File.WriteAllText(script, $$"""
        local threads = 0
        function setup(thread) threads = threads + 1; thread:set("id", threads) end
        local n = 0
        local scopes = { "all", "week", "day" }
        function init(args) math.randomseed(id * 7919 + os.time()) end
        function request()
          n = n + 1
          local p = math.random(1, {{seeded}})
          local h = { ["Authorization"] = "Bearer vlt_seed_" .. p, ["Content-Type"] = "application/json" }
          if {{(reads ? "true" : "false")}} then
            return wrk.format("GET", "/leaderboards/Leaderboard?top=10&scope=" .. scopes[math.random(1, 3)], h)
          end
          h["Idempotency-Key"] = "{{prefix}}" .. id .. "-" .. n
          return wrk.format("POST", "/scores", h, '{"leaderboard":"Leaderboard","score":' .. (p * 7919 % 9541) .. '}')
        end
        """);
    try
    {
        var psi = new ProcessStartInfo("wrk") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-t", "2", "-c", connections.ToString(CultureInfo.InvariantCulture), "-d", secs + "s", "--latency", "--timeout", "10s", "-s", script, (url ?? lb.Url).TrimEnd('/') })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Read to the end before waiting for the exit; the other way round, a full pipe would
        // block the child and neither would finish.
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // Gives the first line that starts with the text after trimming, or an empty string when
        // there is none.
        string Find(string start) => output.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith(start, StringComparison.Ordinal)) ?? "";
        // If wrk printed no rate, the split has no second part and the exception ends the phases
        // as a failure.
        double rate = double.Parse(Find("Requests/sec:").Split(':')[1].Trim(), CultureInfo.InvariantCulture);
        string p50 = Find("50%").Split(' ', StringSplitOptions.RemoveEmptyEntries).ElementAtOrDefault(1) ?? "?";
        string p99 = Find("99%").Split(' ', StringSplitOptions.RemoveEmptyEntries).ElementAtOrDefault(1) ?? "?";
        // wrk prints this line only when there were such answers, so its absence counts as 0.
        string non2xx = Find("Non-2xx or 3xx responses:") is { Length: > 0 } l ? l.Split(':')[1].Trim() : "0";
        string errors = Find("Socket errors:") is { Length: > 0 } e ? e : "";
        Console.WriteLine($"{name}: {rate:F0}/s, p50 {p50}, p99 {p99}, non-2xx {non2xx} {errors}");
        string lat = $"{p50} / {p99}";
        return (rate, $"| {name} | {rate:N0} {(reads ? "reads" : "posts")} | {(reads ? "—" : lat)} | {(reads ? lat : "—")} | non-2xx {non2xx}{(errors.Length > 0 ? "; " + errors : "")} | — |");
    }
    finally { File.Delete(script); }
}

double PgBench(int clients, int secs)
{
    string script = Path.Combine(Path.GetTempPath(), $"voltaro-pgbench-{Environment.ProcessId}.sql");
    // Both fragments repeat the formulas of Seed, with pgbench's variable :p as the player's
    // number, and must change together with them.
    string player = "md5('seed' || :p)::uuid";
    string hash = "sha256(convert_to('vlt_seed_' || :p, 'UTF8'))";
    // The first script calls the functions gate and post_score, with limits too high to matter;
    // the second looks up the token and inserts directly, for a schema without board_best. A
    // random key makes each post a new one, so the insert does its full work.
    File.WriteAllText(script, kept
        ? $"""
          \set p random(1, {seeded})
          SELECT * FROM gate('127.0.3.' || (:p % 250), 1000000000, 1000000000, {hash}, 'posts', 1000000000);
          SELECT post_score('Leaderboard', {player}, (:p * 7919) % 9541, md5(random()::text));
          """
        : $"""
          \set p random(1, {seeded})
          SELECT id FROM players WHERE token_hash = {hash};
          WITH ins AS (INSERT INTO scores (board, player_id, score, idempotency_key) VALUES ('Leaderboard', {player}, (:p * 7919) % 9541, md5(random()::text)) ON CONFLICT (player_id, idempotency_key) DO NOTHING RETURNING id) SELECT (SELECT count(*) FROM ins);
          """);
    try
    {
        var psi = new ProcessStartInfo("pgbench") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The option -n skips the vacuum of pgbench's standard tables, which this database doesn't
        // have, and prepared mode parses each statement once for a connection.
        foreach (var a in new[] { "-h", "127.0.0.1", "-p", pg.Port.ToString(CultureInfo.InvariantCulture), "-U", "postgres", "-n", "-M", "prepared",
                     "-c", clients.ToString(CultureInfo.InvariantCulture), "-j", "4", "-T", secs.ToString(CultureInfo.InvariantCulture), "-f", script, "load" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // A line such as "tps = 4321.5 (without initial connection time)" yields 4321.5 below.
        // Without one, the output goes into the exception.
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("tps = ", StringComparison.Ordinal)) ?? throw new InvalidOperationException("pgbench: " + output);
        double tps = double.Parse(line["tps = ".Length..].Split(' ')[0], CultureInfo.InvariantCulture);
        Console.WriteLine($"pgbench, {clients} clients: {tps:F0} tx/s");
        return tps;
    }
    finally { File.Delete(script); }
}

// Every scope's top 100, and a few players' rows, as ranking the whole table gives them.
async Task CheckBoards()
{
    await using var c = new NpgsqlConnection(cs + ";Pooling=false;Command Timeout=600");
    await c.OpenAsync();
    using var http = Balancer.Client(lb.Url, "127.0.8.1");
    foreach (var (scope, span) in new[] { ("all", (TimeSpan?)null), ("week", TimeSpan.FromDays(7)), ("day", TimeSpan.FromDays(1)) })
    {
        var res = await http.GetFromJsonAsync<System.Text.Json.JsonElement>($"leaderboards/Leaderboard?scope={scope}&top=100");
        DateTimeOffset? since = span == null ? null : DateTimeOffset.UtcNow - span.Value;
        await using var cmd = new NpgsqlCommand("""
            WITH best AS (SELECT DISTINCT ON (player_id) player_id, score, reported_at, id FROM scores
                          WHERE board = 'Leaderboard' AND (@since IS NULL OR reported_at >= @since) ORDER BY player_id, score DESC, reported_at, id)
            SELECT player_id, score FROM best ORDER BY score DESC, reported_at, id LIMIT 100
            """, c);
        // The type is given explicitly, because a null value alone doesn't tell the database what
        // type the parameter has.
        cmd.Parameters.Add(new NpgsqlParameter("since", NpgsqlTypes.NpgsqlDbType.TimestampTz) { Value = since.HasValue ? since.Value : DBNull.Value });
        var expected = new List<string>();
        // The block closes the reader before the next scope, as a connection can serve only one
        // open reader at a time.
        await using (var r = await cmd.ExecuteReaderAsync())
            while (await r.ReadAsync()) expected.Add($"{r.GetGuid(0)}:{r.GetInt64(1)}");
        var got = res.GetProperty("entries").EnumerateArray().Select(e => $"{e.GetProperty("playerId").GetGuid()}:{e.GetProperty("score").GetInt64()}").ToList();
        // Order counts as well as content, so two players swapped at equal scores are also found.
        if (!expected.SequenceEqual(got)) throw new InvalidOperationException($"scope {scope}: the top 100 differs from the whole-table ranking");
    }
    // Recounts the kept bests by score and sets them against the stored counts. The full join
    // keeps groups found on one side only, and IS DISTINCT FROM treats their null as a difference:
    // three bests at 500 against a count of 2 is one mismatch. Stored zeros are left out, since no
    // best can match them.
    long mismatches = await Scalar("""
        SELECT count(*) FROM (SELECT board, scope, score, count(*) AS n FROM board_best GROUP BY 1, 2, 3) b
        FULL JOIN (SELECT board, scope, score, n FROM board_counts WHERE n <> 0) c USING (board, scope, score) WHERE b.n IS DISTINCT FROM c.n
        """);
    if (mismatches != 0) throw new InvalidOperationException($"{mismatches} score counts disagree with the kept bests");
    Console.WriteLine("boards: every scope's top 100 equals the whole-table ranking; the counts agree with the kept bests");
}

async Task Explain()
{
    await using var c = new NpgsqlConnection(cs + ";Pooling=false;Command Timeout=600");
    await c.OpenAsync();
    // A player in the middle of the board: the rank has the most to count.
    var mid = (Guid)(await new NpgsqlCommand(kept
        ? "SELECT player_id FROM board_best WHERE board = 'Leaderboard' AND scope = 0 ORDER BY score DESC, reported_at, score_id OFFSET (SELECT count(*) / 2 FROM board_best WHERE scope = 0) LIMIT 1"
        : "SELECT md5('seed' || " + (seeded / 2) + ")::uuid", c).ExecuteScalarAsync())!;
    // The numbers 0, 1 and 2 are the scope values by which board_best is queried; the span is
    // needed only for the start of the window.
    foreach (var (scope, code, span) in new[] { ("all", (short)0, (TimeSpan?)null), ("week", (short)1, TimeSpan.FromDays(7)), ("day", (short)2, TimeSpan.FromDays(1)) })
    {
        DateTimeOffset? since = span == null ? null : DateTimeOffset.UtcNow - span.Value;
        // Bests that have left the window are moved out first and timed apart, so the plan below
        // shows the board query alone. The whole history has no window to sweep.
        if (kept && since.HasValue)
        {
            var sweep = new NpgsqlCommand("SELECT sweep_window('Leaderboard', @s, @since)", c);
            sweep.Parameters.AddWithValue("s", code);
            sweep.Parameters.AddWithValue("since", since.Value);
            var t = Stopwatch.StartNew();
            var n = await sweep.ExecuteScalarAsync();
            Console.WriteLine($"-- scope={scope}: sweep_window moved {n} bests that left the window in {t.Elapsed.TotalMilliseconds:F1} ms");
        }
        // ANALYZE really executes the query, so the times and buffer counts are measured, not
        // estimated.
        var cmd = new NpgsqlCommand("EXPLAIN (ANALYZE, BUFFERS, COSTS OFF) " + (kept ? Store.BoardSql : OldBoardSql), c);
        cmd.Parameters.AddWithValue("board", "Leaderboard");
        cmd.Parameters.AddWithValue("top", 10L);
        cmd.Parameters.AddWithValue("me", mid);
        // The two queries differ in one parameter: the kept bests are selected by scope number,
        // the older query by the start of the window.
        if (kept) cmd.Parameters.AddWithValue("scope", code);
        else cmd.Parameters.Add(new NpgsqlParameter("since", NpgsqlTypes.NpgsqlDbType.TimestampTz) { Value = since.HasValue ? since.Value : DBNull.Value });
        var sb = new StringBuilder();
        await using (var r = await cmd.ExecuteReaderAsync())
            while (await r.ReadAsync()) sb.AppendLine(r.GetString(0));
        Console.WriteLine($"-- EXPLAIN ANALYZE, scope={scope}, top 10 and a mid-board player's rank, {rows:N0} scores:");
        Console.WriteLine(sb.ToString());
    }
}

// ---- the service away for whole game runs; the game's queue delivers afterwards
async Task GameRuns()
{
    string dir = Path.Combine(Path.GetTempPath(), "voltaro-lb-game-" + Guid.NewGuid().ToString("N")[..8]);
    Directory.CreateDirectory(dir);
    try
    {
        File.WriteAllText(Path.Combine(dir, ServicesConfig.FileName), $$"""{ "leaderboardUrl": "{{lb.Url}}" }""");
        foreach (var i in lb.Instances) i.Kill();
        // Rising, so that each run reports a score above the one before and all three are new
        // bests.
        long[] bests = [1200, 2300, 3400];
        foreach (long b in bests) GameRun(dir, b, expectSent: 0);
        // Opened between two runs, when no host holds the store; the figure is only shown in the
        // table.
        int waiting = new OnlineOutbox(Path.Combine(dir, PlatformStore.FileName)).Pending().Count;
        foreach (var i in lb.Instances) i.Start();
        foreach (var i in lb.Instances) Balancer.WaitHealthy(i.Url);
        // The balancer is waited for separately, because healthy instances help only once it
        // routes to them again.
        Balancer.WaitHealthy(lb.Url);
        // Reports no score of its own, so what it sends can only come from the queue the earlier
        // runs left on disk. The run after it must send nothing, which shows that delivered
        // entries left the queue.
        GameRun(dir, null, expectSent: bests.Length);
        GameRun(dir, null, expectSent: 0);
        long n = await Scalar("SELECT count(*) FROM scores s JOIN players p ON p.id = s.player_id WHERE p.alias = 'Player'");
        long sum = await Scalar("SELECT coalesce(sum(s.score), 0) FROM scores s JOIN players p ON p.id = s.player_id WHERE p.alias = 'Player'");
        // Count and sum together catch a missing, a doubled and a changed report: 3 rows and 1200
        // + 2300 + 3400 = 6900. The seeded and limit-test players have other aliases and don't
        // disturb this.
        if (n != bests.Length || sum != bests.Sum()) throw new InvalidOperationException("the game's queued reports did not all arrive once");
        table.Add($"| both instances down for three game runs, back for the fourth | 3 new bests queued ({waiting} in platform.db) | — | — | — | 0 / 0 (all 3 arrived on the fourth run, the fifth sent nothing) |");
    }
    finally { Directory.Delete(dir, true); }
}

// One life of the game on a shared data directory: the host is disposed at the end, so only what
// is on disk reaches the next run. A null best reports nothing.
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
    // When reports are expected, the loop ends as soon as they are sent, or after 20 seconds. When
    // none is expected, it runs the full 1.5 seconds, to give a wrong send time to show up.
    var sw = Stopwatch.StartNew();
    // A run of the game: frames go on whatever the network does.
    while (sw.Elapsed.TotalSeconds < (expectSent > 0 ? 20 : 1.5) && !(expectSent > 0 && online.Sent >= expectSent))
    {
        host.RunFrames(1);
        // Gives the network work real time between frames, which otherwise would run as fast as
        // the processor allows.
        Thread.Sleep(2);
    }
    if (online.Sent != expectSent) throw new InvalidOperationException($"a game run sent {online.Sent}, expected {expectSent}");
}

async Task Exec(string sql)
{
    // A timeout of 0 means no limit, as index builds and vacuums over a million rows can take
    // long. Without pooling the connection really closes and frees its place under
    // max_connections.
    await using var c = new NpgsqlConnection(cs + ";Pooling=false;Command Timeout=0");
    await c.OpenAsync();
    await new NpgsqlCommand(sql, c).ExecuteNonQueryAsync();
}

async Task<long> Scalar(string sql)
{
    await using var c = new NpgsqlConnection(cs + ";Pooling=false;Command Timeout=600");
    await c.OpenAsync();
    // Accepts whichever number type the query returns; an empty result gives null, which converts
    // to 0.
    return Convert.ToInt64(await new NpgsqlCommand(sql, c).ExecuteScalarAsync(), CultureInfo.InvariantCulture);
}

// Nearest-rank percentile on a sorted copy: with 10 values, p50 takes index 4 and p99 index 9, the
// largest. An empty bag gives 0.
static double Pct(ConcurrentBag<double> xs, int p)
{
    var a = xs.ToArray();
    if (a.Length == 0) return 0;
    Array.Sort(a);
    return a[Math.Min(a.Length - 1, (int)Math.Ceiling(p / 100.0 * a.Length) - 1)];
}

// A value that is no whole number throws here, before the cluster has been started.
int Arg(string name, int fallback) => ArgText(name) is { } v ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;

string? ArgText(string name)
{
    int i = Array.IndexOf(args, name);
    // An option given last, without a value, counts as absent and leaves the fallback in force.
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

/// <summary>
/// Posts and Reads count successes, while Errors, Timeouts and Refused count attempts, so they
/// don't add up to a number of requests. The percentiles are in milliseconds.
/// </summary>
internal sealed record Stats(string Name, double Seconds, int Posts, int Reads, double PostP50, double PostP99, double ReadP50, double ReadP99,
    int Errors, int Timeouts, int Refused, int Lost, int Twice);

internal static partial class Program
{
    // The board query before the kept bests, for EXPLAIN of the code before.
    public const string OldBoardSql = """
        WITH best AS (
            SELECT DISTINCT ON (player_id) player_id, score, reported_at, id
            FROM scores
            WHERE board = @board AND (@since IS NULL OR reported_at >= @since)
            ORDER BY player_id, score DESC, reported_at, id),
        ranked AS (
            SELECT player_id, score, reported_at, row_number() OVER (ORDER BY score DESC, reported_at, id) AS rank
            FROM best)
        SELECT r.rank, r.player_id, p.alias, r.score, r.reported_at
        FROM ranked r JOIN players p ON p.id = r.player_id
        WHERE r.rank <= @top OR r.player_id = @me
        ORDER BY r.rank
        """;
}
