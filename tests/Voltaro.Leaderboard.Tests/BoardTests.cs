/*
 * Checks the boards the service returns against a ranking computed straight from the scores table.
 * Each test fills a database of its own, by HTTP posts, direct SQL or both, then calls
 * AssertBoardsExact, which compares the kept counts with the kept bests and each scope's board
 * with Db.ReferenceBoardAsync. Two of the tests change the data afterwards and repeat the
 * comparison on the new state. The reference and the service are read one after the other, so the
 * comparison must run only once all posts have been awaited.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;

namespace Voltaro.Leaderboard.Tests;

/// <summary>
/// The boards kept as per-player bests and per-score counts answer exactly what ranking the whole table
/// answers: ties, players whose best left the day or week, posts after that, many writers at once, and
/// rows that were there before the schema step.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class BoardTests(PostgresFixture pg)
{
    private static readonly string[] Scopes = ["all", "week", "day"];

    /// <summary>
    /// In a $$ raw string only double braces interpolate, so the single ones stay as JSON. Callers
    /// give each post its own idempotency key and expect Created for each.
    /// </summary>
    private static async Task<HttpStatusCode> Post(HttpClient http, Registered p, long score, string key) =>
        (await http.SendAsync(LeaderboardApp.Post("/scores", p.Token, $$"""{"leaderboard":"Leaderboard","score":{{score}}}""", key))).StatusCode;

    private static async Task<JsonElement> Read(HttpClient http, string scope, int top, string? token)
    {
        var m = new HttpRequestMessage(HttpMethod.Get, $"/leaderboards/Leaderboard?scope={scope}&top={top}");
        if (token != null) m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        var r = await http.SendAsync(m);
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        return await r.Content.ReadFromJsonAsync<JsonElement>();
    }

    /// <summary>
    /// Null makes the reference query drop its time condition. The cutoff is taken a moment before
    /// the service is asked, so test data must not sit within seconds of the 24-hour or 7-day edge.
    /// </summary>
    private static DateTimeOffset? Since(string scope) => scope switch
    {
        "week" => DateTimeOffset.UtcNow.AddDays(-7),
        "day" => DateTimeOffset.UtcNow.AddDays(-1),
        _ => null,
    };

    /// <summary>Every scope's whole board and each player's own row, against the reference ranking.</summary>
    private static async Task AssertBoardsExact(HttpClient http, string cs, List<Registered> players)
    {
        // Comes ahead of the boards, so counts that drifted from the bests show up as that and not
        // only as a wrong rank further down.
        Assert.Equal(0, await Db.CountMismatchesAsync(cs));
        foreach (string scope in Scopes)
        {
            var expected = await Db.ReferenceBoardAsync(cs, "Leaderboard", Since(scope));
            var top = (await Read(http, scope, Rules.MaxTop, null)).GetProperty("entries").EnumerateArray()
                .Select(e => (e.GetProperty("rank").GetInt64(), e.GetProperty("playerId").GetGuid(), e.GetProperty("score").GetInt64())).ToList();
            // Tuples compare by position and the lists in order, so rank, player, score and
            // sequence must all match. Players below Rules.MaxTop are covered by the per-player
            // check.
            Assert.Equal(expected.Take(Rules.MaxTop), top);
            var byPlayer = expected.ToDictionary(e => e.Player);
            foreach (var p in players)
            {
                // The board is cut to three rows here, yet the player's own row must come back
                // whatever its rank.
                var me = (await Read(http, scope, 3, p.Token)).GetProperty("me");
                // A player with no score inside the window is missing from the reference, and the
                // service must then send a JSON null.
                if (!byPlayer.TryGetValue(p.Id, out var row)) Assert.Equal(JsonValueKind.Null, me.ValueKind);
                else Assert.Equal((row.Rank, row.Score), (me.GetProperty("rank").GetInt64(), me.GetProperty("score").GetInt64()));
            }
        }
    }

    [Fact]
    public async Task Ranks_stay_exact_through_ties_bests_that_leave_the_window_and_posts_after_them()
    {
        using var app = pg.NewApp();
        using var http = app.CreateClient();
        // The fixed seed draws the same scores and ages on each run, so a failure can be repeated.
        var rnd = new Random(27);
        long[] few = [0, 100, 250, 250, 900, Rules.MaxScore]; // a few values, so many ties
        var players = await Db.PlayersAsync(app.ConnectionString, 40);
        int key = 0;
        // Next(1, 5) gives one to four posts per player. The key counter runs on through the whole
        // test, so no key is used twice.
        foreach (var p in players)
            for (int i = rnd.Next(1, 5); i > 0; i--)
                Assert.Equal(HttpStatusCode.Created, await Post(http, p, few[rnd.Next(few.Length)], $"k-{key++:D6}"));
        await AssertBoardsExact(http, app.ConnectionString, players);

        // Whole histories moved back: some still in the day, some only in the week, some in neither.
        TimeSpan[] ages = [TimeSpan.Zero, TimeSpan.FromHours(2), TimeSpan.FromHours(30), TimeSpan.FromDays(3), TimeSpan.FromDays(8), TimeSpan.FromDays(20)];
        // No age lies near an edge: 2 and 30 hours stand clear of 24, and 3 and 8 days clear of 7.
        foreach (var p in players) await Db.AgeAsync(app.ConnectionString, p.Id, ages[rnd.Next(ages.Length)]);
        await AssertBoardsExact(http, app.ConnectionString, players);

        // Posts after that, lower and higher than the bests that left, then a second move back.
        foreach (var p in players.Where((_, i) => i % 3 == 0))
            Assert.Equal(HttpStatusCode.Created, await Post(http, p, few[rnd.Next(few.Length)], $"k-{key++:D6}"));
        // A score posted just now stays in the day with an hour to spare, while one already 2
        // hours old becomes 25 hours old and drops out.
        foreach (var p in players.Where((_, i) => i % 4 == 1)) await Db.AgeAsync(app.ConnectionString, p.Id, TimeSpan.FromHours(23));
        foreach (var p in players.Where((_, i) => i % 5 == 2))
            Assert.Equal(HttpStatusCode.Created, await Post(http, p, few[rnd.Next(few.Length)], $"k-{key++:D6}"));
        await AssertBoardsExact(http, app.ConnectionString, players);
    }

    [Fact]
    public async Task Many_writers_at_once_leave_the_counts_and_the_ranks_exact()
    {
        using var app = pg.NewApp();
        using var http = app.CreateClient();
        var players = await Db.PlayersAsync(app.ConnectionString, 24);
        // 7919 % 40 is 39, so job i scores (-i mod 40) * 10: job 1 gives 390, job 2 gives 380.
        // Each player gets 20 posts. Players 0, 8 and 16 all draw from 0, 80, 160, 240 and 320, so
        // their bests tie at 320 and only the order of arrival separates them.
        var jobs = Enumerable.Range(0, 480).Select(i => (Player: players[i % players.Count], Score: (long)(i * 7919 % 40 * 10), Key: $"w-{i:D6}")).ToList();
        // Up to 32 posts finish at the same time and add their status from different threads.
        var statuses = new System.Collections.Concurrent.ConcurrentBag<HttpStatusCode>();
        await Parallel.ForEachAsync(jobs, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (j, _) =>
            statuses.Add(await Post(http, j.Player, j.Score, j.Key)));
        Assert.All(statuses, s => Assert.Equal(HttpStatusCode.Created, s));
        // One stored row per job shows that no concurrent post was lost or stored twice.
        Assert.Equal(480, await app.ScalarAsync("SELECT count(*) FROM scores"));
        await AssertBoardsExact(http, app.ConnectionString, players);
    }

    [Fact]
    public async Task A_database_at_the_schema_before_the_kept_bests_gets_them_from_its_rows()
    {
        string cs = pg.NewDatabase();
        await using (var db = NpgsqlDataSource.Create(cs))
        {
            // Stopping at version 2 lets the rows below exist before the later schema steps, which
            // are applied when the service starts on this database.
            await Schema.MigrateAsync(db, NullLogger.Instance, upTo: 2);
            // Each of the 30 players gets 10 scores, aged in steps of 19 hours from 0 to 190.
            // Steps 0 and 1 fall in the day, steps up to 8 (152 hours) in the week, and 9 and 10
            // (171 and 190 hours) only in the whole board.
            await using var cmd = db.CreateCommand("""
                INSERT INTO players (alias, token_hash) SELECT 'Old ' || i, sha256(convert_to('vlt_old_' || i, 'UTF8')) FROM generate_series(1, 30) i;
                INSERT INTO scores (board, player_id, score, idempotency_key, reported_at)
                SELECT 'Leaderboard', p.id, (i * 37) % 500, 'old-key-' || i, now() - (i % 11) * interval '19 hours'
                FROM generate_series(1, 300) i JOIN (SELECT id, row_number() OVER (ORDER BY alias) AS n FROM players) p ON p.n = 1 + i % 30;
                """);
            await cmd.ExecuteNonQueryAsync();
        }
        // Built directly, since pg.NewApp would create an empty database instead of opening the
        // seeded one.
        using var app = new LeaderboardApp(cs, 100, 100, kestrel: false);
        using var http = app.CreateClient();
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health")).StatusCode);
        Assert.Equal(Schema.Latest, await app.ScalarAsync("SELECT max(version) FROM schema_version"));
        // The database chose the ids, so they start empty and are looked up by alias below. The
        // tokens are known because the seed stored the SHA-256 of these same texts.
        var players = Enumerable.Range(1, 30).Select(i => new Registered(Guid.Empty, "vlt_old_" + i)).ToList();
        await using (var c = new NpgsqlConnection(cs))
        {
            await c.OpenAsync();
            for (int i = 0; i < players.Count; i++)
                players[i] = players[i] with { Id = (Guid)(await new NpgsqlCommand($"SELECT id FROM players WHERE alias = 'Old {i + 1}'", c).ExecuteScalarAsync())! };
        }
        await AssertBoardsExact(http, cs, players);
        // The old rows and new posts rank together.
        Assert.Equal(HttpStatusCode.Created, await Post(http, players[0], 499, "new-key-0001"));
        // Seed row 27 also scored 499 (999 % 500), 95 hours ago. The new post ties with it in the
        // week and the whole board, where the earlier report ranks first, and has no such rival in
        // the day.
        await AssertBoardsExact(http, cs, players);
    }
}
