/*
 * Checks the leaderboard service in normal use, through HTTP and then in its database: ranking,
 * replayed reports, time windows, token storage, health, schema upgrades and the score ceiling.
 * Most tests start an app from the shared fixture, register players, post with PostScore and read
 * back with Board. The outage test runs a database cluster of its own, and the upgrade test
 * prepares an old database before any app opens it. The last test needs neither and only checks a
 * constant against its arithmetic.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;

namespace Voltaro.Leaderboard.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests don't overlap with
/// others that name the same collection.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class ServiceTests(PostgresFixture pg)
{
    /// <summary>
    /// Returns just the status, so the caller decides whether 201, 200 or 409 is right. The body
    /// names the token's own player, since another player's id is answered with 403.
    /// </summary>
    private static async Task<HttpStatusCode> PostScore(HttpClient http, Registered p, long score, string key) =>
        (await http.SendAsync(LeaderboardApp.Post("/scores", p.Token, $$"""{"leaderboard":"Leaderboard","score":{{score}},"playerId":"{{p.Id}}"}""", key))).StatusCode;

    /// <summary>
    /// The query is appended as given and must bring its own "?"; an empty one leaves scope and
    /// count to the server's defaults. Any status but 200 fails the test here, so callers can go
    /// straight to the content.
    /// </summary>
    private static async Task<JsonElement> Board(HttpClient http, string query, string? token = null)
    {
        var m = new HttpRequestMessage(HttpMethod.Get, "/leaderboards/Leaderboard" + query);
        if (token != null) m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        var r = await http.SendAsync(m);
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        return await r.Content.ReadFromJsonAsync<JsonElement>();
    }

    [Fact]
    public async Task The_board_ranks_players_by_their_best_and_tells_the_caller_its_own_rank()
    {
        using var app = pg.NewApp();
        using var http = app.CreateClient();
        var a = await app.RegisterAsync("Ayşe");
        var b = await app.RegisterAsync("Ben");
        var c = await app.RegisterAsync("千尋");
        Assert.Equal(HttpStatusCode.Created, await PostScore(http, a, 1200, "a-first-0001"));
        // The second, higher score must replace 1200 on the board without giving this player a
        // second entry.
        Assert.Equal(HttpStatusCode.Created, await PostScore(http, a, 2400, "a-second-0002"));
        Assert.Equal(HttpStatusCode.Created, await PostScore(http, b, 3000, "b-first-0001"));
        Assert.Equal(HttpStatusCode.Created, await PostScore(http, c, 900, "c-first-0001"));

        var top2 = await Board(http, "?scope=all&top=2", c.Token);
        var rows = top2.GetProperty("entries").EnumerateArray().ToList();
        Assert.Equal(["Ben", "Ayşe"], rows.Select(r => r.GetProperty("alias").GetString()));
        Assert.Equal([3000L, 2400L], rows.Select(r => r.GetProperty("score").GetInt64()));
        // With top=2 the caller is not among the entries, yet still gets rank 3 and score 900, so
        // the rank has to come from the whole board and not from the rows returned.
        Assert.Equal(3, top2.GetProperty("me").GetProperty("rank").GetInt64());
        Assert.Equal(900, top2.GetProperty("me").GetProperty("score").GetInt64());

        var anonymous = await Board(http, "");
        // Four scores were posted by three players, so three entries means one for each player.
        Assert.Equal(3, anonymous.GetProperty("entries").GetArrayLength());
        // GetProperty throws when a property is missing, so "me" must be present and null for a
        // caller without a token.
        Assert.Equal(JsonValueKind.Null, anonymous.GetProperty("me").ValueKind);
    }

    [Fact]
    public async Task A_replayed_report_is_counted_once_and_a_key_reused_for_another_score_is_refused()
    {
        using var app = pg.NewApp();
        using var http = app.CreateClient();
        var p = await app.RegisterAsync();
        Assert.Equal(HttpStatusCode.Created, await PostScore(http, p, 1500, "replay-key-1"));
        // Same player, key and score: answered with 200 instead of 201, and no second row.
        Assert.Equal(HttpStatusCode.OK, await PostScore(http, p, 1500, "replay-key-1"));
        // 9000 is below Rules.MaxScore, so the reused key is what causes the refusal and not the
        // score.
        Assert.Equal(HttpStatusCode.Conflict, await PostScore(http, p, 9000, "replay-key-1"));
        // The same key from another player is that player's own report.
        var q = await app.RegisterAsync();
        Assert.Equal(HttpStatusCode.Created, await PostScore(http, q, 1500, "replay-key-1"));
        Assert.Equal(2, await app.ScalarAsync("SELECT count(*) FROM scores"));
        // 1500 from each of the two players; neither the replay nor the 9000 was added.
        Assert.Equal(3000, await app.ScalarAsync("SELECT sum(score) FROM scores"));
    }

    /// <summary>
    /// The scores end up 0, 3 and 10 days old: "all" takes three, "week" drops the 10-day one,
    /// "day" keeps just the newest. The ages stay well away from the edges of the windows, so the
    /// time of the run doesn't matter.
    /// </summary>
    [Theory]
    [InlineData("all", 3)]
    [InlineData("week", 2)]
    [InlineData("day", 1)]
    public async Task Each_scope_counts_only_the_scores_of_its_window(string scope, int players)
    {
        using var app = pg.NewApp();
        using var http = app.CreateClient();
        var now = await app.RegisterAsync("Now");
        var days = await app.RegisterAsync("Days");
        var weeks = await app.RegisterAsync("Weeks");
        await PostScore(http, now, 100, "now-key-0001");
        await PostScore(http, days, 200, "days-key-0001");
        await PostScore(http, weeks, 300, "weeks-key-0001");
        // Ageing comes after the posts because it needs stored scores to work on.
        await Db.AgeAsync(app.ConnectionString, days.Id, TimeSpan.FromDays(3));
        await Db.AgeAsync(app.ConnectionString, weeks.Id, TimeSpan.FromDays(10));
        var board = await Board(http, "?scope=" + scope);
        Assert.Equal(players, board.GetProperty("entries").GetArrayLength());
        Assert.Equal(scope, board.GetProperty("scope").GetString());
    }

    [Fact]
    public async Task The_token_is_stored_only_as_its_hash_and_never_logged()
    {
        using var app = pg.NewApp();
        using var http = app.CreateClient();
        var p = await app.RegisterAsync();
        await PostScore(http, p, 100, "token-key-001");
        await Board(http, "", p.Token);
        // Adds a refused token to the accepted post and read above, so the log check covers a
        // failed sign-in too.
        await http.SendAsync(LeaderboardApp.Post("/scores", p.Token + "x", """{"leaderboard":"Leaderboard","score":1}""", "token-key-002"));
        // The escape encoding leaves printable bytes readable, so a token stored as plain bytes in
        // token_hash would be found here, as it would in the alias.
        Assert.Equal(0, await app.ScalarAsync($"SELECT count(*) FROM players WHERE position('{p.Token}' in alias || encode(token_hash, 'escape')) > 0"));
        Assert.Equal(1, await app.ScalarAsync($"SELECT count(*) FROM players WHERE token_hash = decode('{Convert.ToHexString(Tokens.Hash(p.Token))}', 'hex')"));
        // Without this, the next check would also pass on a log that captured nothing.
        Assert.NotEmpty(app.Logs);
        // Searches for the part after the prefix, which finds a logged token whether or not the
        // prefix was written with it.
        Assert.DoesNotContain(app.Logs, l => l.Contains(p.Token[Tokens.Prefix.Length..], StringComparison.Ordinal));
        Assert.Contains(app.Logs, l => l.Contains("Score 100 on Leaderboard", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Health_answers_while_the_database_is_reachable()
    {
        using var app = pg.NewApp();
        using var http = app.CreateClient();
        var r = await http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        Assert.Equal("Healthy", await r.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Health_and_every_call_say_503_while_the_database_is_down_and_recover_with_it()
    {
        // Stopping the shared cluster would take the database away from other tests, so this one
        // has its own. It is declared first and therefore disposed last, after the app that uses
        // it.
        using var own = new PostgresCluster();
        using var app = new LeaderboardApp(own.CreateDatabase("health"), 100, 100, kestrel: false);
        using var http = app.CreateClient();
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health")).StatusCode);
        own.Stop();
        var health = await http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
        Assert.Equal("Unhealthy", await health.Content.ReadAsStringAsync());
        var post = await http.PostAsJsonAsync("/players", new { alias = "Patient" });
        Assert.Equal(HttpStatusCode.ServiceUnavailable, post.StatusCode);
        Assert.NotNull(post.Headers.RetryAfter);
        own.Start();
        // Polls up to 50 times with 100 ms between, about five seconds of waiting. Running out
        // does not fail by itself; the post below decides.
        for (int i = 0; i < 50 && (await http.GetAsync("/health")).StatusCode != HttpStatusCode.OK; i++) await Task.Delay(100);
        Assert.Equal(HttpStatusCode.Created, (await http.PostAsJsonAsync("/players", new { alias = "Patient" })).StatusCode);
    }

    [Fact]
    public async Task A_database_at_an_older_schema_is_brought_up_to_date_and_keeps_its_rows()
    {
        string cs = pg.NewDatabase();
        // Builds a database that stopped at version 1 with one row in it, and closes the data
        // source before the app starts.
        await using (var db = NpgsqlDataSource.Create(cs))
        {
            await Schema.MigrateAsync(db, NullLogger.Instance, upTo: 1);
            await using var cmd = db.CreateCommand("INSERT INTO players (alias, token_hash) VALUES ('Old', '\\x00'::bytea)");
            await cmd.ExecuteNonQueryAsync();
        }
        using var app = new LeaderboardApp(cs, 100, 100, kestrel: false);
        using var http = app.CreateClient();
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health")).StatusCode);
        Assert.Equal(Schema.Latest, await app.ScalarAsync("SELECT max(version) FROM schema_version"));
        Assert.Equal(1, await app.ScalarAsync("SELECT count(*) FROM pg_indexes WHERE indexname = 'scores_recent'"));
        Assert.Equal(1, await app.ScalarAsync("SELECT count(*) FROM players WHERE alias = 'Old'"));
        // A second start finds nothing to do.
        using var again = new LeaderboardApp(cs, 100, 100, kestrel: false);
        using var http2 = again.CreateClient();
        Assert.Equal(HttpStatusCode.OK, (await http2.GetAsync("/health")).StatusCode);
        // One row for each version: a step recorded again by the second start would push the count
        // above Latest.
        Assert.Equal(Schema.Latest, await app.ScalarAsync("SELECT count(*) FROM schema_version"));
    }

    [Fact]
    public void The_highest_accepted_score_is_what_a_tournament_of_straight_wins_by_the_most_goals_gives()
    {
        // 23 goals fit in a match (one per 4-second reset window, the first at kickoff); 7 matches won 23-0:
        // 7 × 300 for the wins, 10 × 23 × (1 + 2 + … + 7) for the running goal difference, 1000 for the title.
        Assert.Equal(23, Game.Tournament.ScoreRules.MaxGoalsPerMatch);
        // 2100 + 6440 + 1000 = 9540, where 28 is 1 + 2 + … + 7. A change to the scoring rules that
        // moves the ceiling has to be reflected here.
        Assert.Equal(7 * 300 + 10 * 23 * 28 + 1000, Rules.MaxScore);
    }
}
