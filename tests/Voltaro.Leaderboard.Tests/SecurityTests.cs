/*
 * Sends malformed, unauthorised and hostile requests to a running leaderboard app and checks both
 * the status it answers and what its database holds afterwards. The two theories follow one path:
 * start an app, register players, take a Snapshot, send the row's request, then compare status and
 * a second Snapshot. Players have to be registered before the first Snapshot, since their rows
 * would otherwise count as a change. The three facts query the tables directly instead, because
 * there a legitimate request is meant to store something: an alias that reads like SQL, an alias
 * in decomposed Unicode, and the posts of a flood that fall within the limit.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Voltaro.Leaderboard.Tests;

/// <summary>Hostile or broken requests: each gets its status and leaves players, scores and the schema as they were.</summary>
[Collection(PostgresCollection.Name)]
public sealed class SecurityTests(PostgresFixture pg)
{
    /// <summary>
    /// Goes to NewApp as the posting limit and also sizes the flood test: with 5, that test sends 5
    /// + 5 = 10 posts and expects five 201s followed by five 429s.
    /// </summary>
    private const int PostsPerMinute = 5;
    /// <summary>
    /// Holds no double quote or backslash, so it can be pasted into the JSON bodies above without
    /// breaking them, and the refusal is then about the value and not the syntax. It is 24
    /// characters long, which the alias test relies on. That test also spells the text out again in
    /// its query, so a change here has to be made there too.
    /// </summary>
    private const string Sql = "'; DROP TABLE scores; --";

    // {me} is a fresh player's token, {other} another player's id, {id} the player's own id.
    public static TheoryData<string, string, string?, string?, string, HttpStatusCode> Cases => new()
    {
        // what, method+path, token, idempotency key, body, expected
        { "no token", "POST /scores", null, "key-00000001", """{"leaderboard":"Leaderboard","score":100}""", HttpStatusCode.Unauthorized },
        { "wrong token", "POST /scores", "vlt_not-a-real-token", "key-00000001", """{"leaderboard":"Leaderboard","score":100}""", HttpStatusCode.Unauthorized },
        { "token in the wrong scheme", "POST /scores", "Basic:{me}", "key-00000001", """{"leaderboard":"Leaderboard","score":100}""", HttpStatusCode.Unauthorized },
        { "another player's id with my token", "POST /scores", "{me}", "key-00000001", """{"leaderboard":"Leaderboard","score":100,"playerId":"{other}"}""", HttpStatusCode.Forbidden },
        { "score below 0", "POST /scores", "{me}", "key-00000001", """{"leaderboard":"Leaderboard","score":-1}""", HttpStatusCode.BadRequest },
        { "score above the maximum", "POST /scores", "{me}", "key-00000001", $$"""{"leaderboard":"Leaderboard","score":{{Rules.MaxScore + 1}}}""", HttpStatusCode.BadRequest },
        { "score past 64 bits", "POST /scores", "{me}", "key-00000001", """{"leaderboard":"Leaderboard","score":1e30}""", HttpStatusCode.BadRequest },
        { "fractional score", "POST /scores", "{me}", "key-00000001", """{"leaderboard":"Leaderboard","score":1.5}""", HttpStatusCode.BadRequest },
        { "score as text", "POST /scores", "{me}", "key-00000001", """{"leaderboard":"Leaderboard","score":"100"}""", HttpStatusCode.BadRequest },
        { "no score", "POST /scores", "{me}", "key-00000001", """{"leaderboard":"Leaderboard"}""", HttpStatusCode.BadRequest },
        { "no idempotency key", "POST /scores", "{me}", null, """{"leaderboard":"Leaderboard","score":100}""", HttpStatusCode.BadRequest },
        { "body not JSON", "POST /scores", "{me}", "key-00000001", "score=100", HttpStatusCode.BadRequest },
        { "SQL in the token", "POST /scores", "' OR '1'='1", "key-00000001", """{"leaderboard":"Leaderboard","score":100}""", HttpStatusCode.Unauthorized },
        { "SQL in the board id", "POST /scores", "{me}", "key-00000001", $$"""{"leaderboard":"{{Sql}}","score":100}""", HttpStatusCode.BadRequest },
        { "SQL in the idempotency key", "POST /scores", "{me}", Sql, """{"leaderboard":"Leaderboard","score":100}""", HttpStatusCode.BadRequest },
        { "SQL in the player id", "POST /scores", "{me}", "key-00000001", $$"""{"leaderboard":"Leaderboard","score":100,"playerId":"{{Sql}}"}""", HttpStatusCode.Forbidden },
        { "SQL in the score", "POST /scores", "{me}", "key-00000001", """{"leaderboard":"Leaderboard","score":"1; DELETE FROM scores"}""", HttpStatusCode.BadRequest },
        { "over-long alias", "POST /players", null, null, """{"alias":"ABCDEFGHIJKLMNOPQRSTUVWXY"}""", HttpStatusCode.BadRequest },
        { "alias with a bell", "POST /players", null, null, """{"alias":"Ding\u0007"}""", HttpStatusCode.BadRequest },
        { "alias with a new line", "POST /players", null, null, """{"alias":"Two\nLines"}""", HttpStatusCode.BadRequest },
        { "alias with a text-direction override", "POST /players", null, null, """{"alias":"abc\u202Edef"}""", HttpStatusCode.BadRequest },
        { "blank alias", "POST /players", null, null, """{"alias":"   "}""", HttpStatusCode.BadRequest },
        { "alias not text", "POST /players", null, null, """{"alias":42}""", HttpStatusCode.BadRequest },
        { "SQL in the board path", "GET /leaderboards/Leaderboard'%20OR%201=1--", null, null, "", HttpStatusCode.BadRequest },
        { "SQL in the scope", "GET /leaderboards/Leaderboard?scope=all';DROP%20TABLE%20scores;--", null, null, "", HttpStatusCode.BadRequest },
        { "SQL in the count", "GET /leaderboards/Leaderboard?top=1;DROP%20TABLE%20scores", null, null, "", HttpStatusCode.BadRequest },
        { "count out of range", "GET /leaderboards/Leaderboard?top=100000", null, null, "", HttpStatusCode.BadRequest },
        { "board read with a wrong token", "GET /leaderboards/Leaderboard", "vlt_wrong", null, "", HttpStatusCode.Unauthorized },
        { "alias with a lone surrogate", "POST /players", null, null, """{"alias":"ab\ud800c"}""", HttpStatusCode.BadRequest },
        { "board id with a lone surrogate", "POST /scores", "{me}", "key-00000001", """{"leaderboard":"\udc00","score":100}""", HttpStatusCode.BadRequest },
        { "alias of a Hangul filler", "POST /players", null, null, """{"alias":"\u3164"}""", HttpStatusCode.BadRequest },
        { "alias of blank Braille", "POST /players", null, null, """{"alias":"\u2800\u2800"}""", HttpStatusCode.BadRequest },
        { "alias of a tower of marks", "POST /players", null, null, $$"""{"alias":"a{{string.Concat(Enumerable.Repeat("\\u0301", 95))}}"}""", HttpStatusCode.BadRequest },
        { "alias of spaces and fillers", "POST /players", null, null, """{"alias":"\u3000\u3164 \uFFA0"}""", HttpStatusCode.BadRequest },
        { "JSON nested past any sense", "POST /players", null, null, new string('[', 5000) + new string(']', 5000), HttpStatusCode.RequestEntityTooLarge },
        { "JSON nested deep", "POST /players", null, null, new string('[', 200) + new string(']', 200), HttpStatusCode.BadRequest },
        { "score on a board the game does not use", "POST /scores", "{me}", "key-00000001", """{"leaderboard":"Other","score":100}""", HttpStatusCode.BadRequest },
        { "score on the board '..'", "POST /scores", "{me}", "key-00000001", """{"leaderboard":"..","score":100}""", HttpStatusCode.BadRequest },
        { "score on the board '.'", "POST /scores", "{me}", "key-00000001", """{"leaderboard":".","score":100}""", HttpStatusCode.BadRequest },
        { "read of a board the game does not use", "GET /leaderboards/Other", null, null, "", HttpStatusCode.BadRequest },
        { "read of the board '..' (the path resolves above the boards)", "GET /leaderboards/%2E%2E", null, null, "", HttpStatusCode.NotFound },
        { "read of a board that is not listed, '.x'", "GET /leaderboards/.x", null, null, "", HttpStatusCode.BadRequest },
        { "board path not UTF-8", "GET /leaderboards/%FF%FE", null, null, "", HttpStatusCode.BadRequest },
        { "count not a number", "GET /leaderboards/Leaderboard?top=ten", null, null, "", HttpStatusCode.BadRequest },
        { "scope given twice", "GET /leaderboards/Leaderboard?scope=all&scope=day", null, null, "", HttpStatusCode.BadRequest },
    };

    // Bodies whose bytes are not UTF-8 inside a JSON string: the caller's fault, a 400 and nothing stored.
    public static TheoryData<string, string, byte[]> Bytes => new()
    {
        { "alias", "/players", [.. "{\"alias\":\""u8, 0xFF, 0xFE, .. "\"}"u8] },
        { "alias cut inside a character", "/players", [.. "{\"alias\":\"a"u8, 0xE3, 0x81, .. "\"}"u8] },
        { "board id", "/scores", [.. "{\"leaderboard\":\""u8, 0xC3, .. "\",\"score\":1}"u8] },
        { "overlong encoding of a quote", "/players", [.. "{\"alias\":\"x"u8, 0xC0, 0xA2, .. "\"}"u8] },
    };

    /// <summary>
    /// The bodies are byte arrays because a C# string encoded as UTF-8 can't produce these
    /// sequences. 0xFF and 0xFE occur nowhere in UTF-8; 0xE3 0x81 is the start of a three-byte
    /// character whose last byte is missing; 0xC3 wants a continuation byte but meets the closing
    /// quote; 0xC0 0xA2 carries the bits of 0x22, a quote, in two bytes where only one is allowed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bytes))]
    public async Task A_body_that_is_not_UTF8_is_refused_with_400(string what, string path, byte[] body)
    {
        using var app = pg.NewApp(PostsPerMinute);
        using var http = app.CreateClient();
        // Registered ahead of the snapshot so its row belongs to the baseline. Its token and a key
        // go with every row, which leaves the bytes of the body as the reason for the 400 on
        // /scores as well.
        var me = await app.RegisterAsync("Me");
        string before = await Snapshot(app);
        var m = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent(body) };
        // ByteArrayContent sets no content type by itself, so without this line the request would
        // not be declared as JSON.
        m.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", me.Token);
        m.Headers.TryAddWithoutValidation("Idempotency-Key", "bytes-key-0001");
        var r = await http.SendAsync(m);
        // Assert.True with a message is used in place of Assert.Equal so that a failure names the
        // row and shows the server's answer.
        Assert.True(r.StatusCode == HttpStatusCode.BadRequest, $"{what}: {(int)r.StatusCode} {await r.Content.ReadAsStringAsync()}");
        Assert.Equal(before, await Snapshot(app));
    }

    /// <summary>
    /// Each row of Cases runs as its own test with its own app, so no row can use up another's rate
    /// limit or leave rows behind in its counts. The first column only labels a failure.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_bad_request_gets_its_status_and_changes_nothing(string what, string request, string? token, string? key, string body, HttpStatusCode expected)
    {
        using var app = pg.NewApp(PostsPerMinute);
        using var http = app.CreateClient();
        var me = await app.RegisterAsync("Me");
        // The second player supplies a real id for {other}, so the 403 row names a player who
        // exists.
        var other = await app.RegisterAsync("Other");
        string before = await Snapshot(app);

        // Splits at the first space: "POST /scores" has it at index 4, giving "POST" and
        // "/scores". A row without a space would throw here, before anything is sent.
        var (method, path) = (request[..request.IndexOf(' ')], request[(request.IndexOf(' ') + 1)..]);
        var m = new HttpRequestMessage(new HttpMethod(method), path);
        if (method == "POST") m.Content = new StringContent(body.Replace("{other}", other.Id.ToString(), StringComparison.Ordinal), System.Text.Encoding.UTF8, "application/json");
        // A null token means no Authorization header at all, which is a different case from a
        // header with a wrong token.
        if (token != null)
        {
            // The Basic row sends the player's real token, so the scheme is the only thing wrong
            // with it. Other tokens are added without validation, so that text like ' OR '1'='1
            // reaches the server exactly as the row has it and is not judged by the client first.
            if (token.StartsWith("Basic:", StringComparison.Ordinal)) m.Headers.Authorization = new AuthenticationHeaderValue("Basic", me.Token);
            else m.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token.Replace("{me}", me.Token, StringComparison.Ordinal));
        }
        // Added unvalidated for the same reason, as one row puts SQL here. Null leaves the header
        // out.
        if (key != null) m.Headers.TryAddWithoutValidation("Idempotency-Key", key);
        var r = await http.SendAsync(m);

        Assert.True(expected == r.StatusCode, $"{what}: {(int)r.StatusCode} {await r.Content.ReadAsStringAsync()}");
        // A correct status is not enough: a request could be refused after it had already written
        // something.
        Assert.Equal(before, await Snapshot(app));
    }

    /// <summary>
    /// The same text that is refused as a board id or key is a valid alias. At 24 characters it is
    /// accepted, while the 25-letter alias in Cases gets a 400.
    /// </summary>
    [Fact]
    public async Task An_alias_that_looks_like_SQL_is_kept_as_text_and_harms_nothing()
    {
        using var app = pg.NewApp();
        var p = await app.RegisterAsync(Sql);
        // Inside an SQL literal a quote is written twice, so ''' opens the string and adds one
        // quote. A count of 1 shows that this player's alias was stored unchanged.
        Assert.Equal(1, await app.ScalarAsync($"SELECT count(*) FROM players WHERE id = '{p.Id}' AND alias = '''; DROP TABLE scores; --'"));
        // Had the table been dropped, this query would throw rather than return 0.
        Assert.Equal(0, await app.ScalarAsync("SELECT count(*) FROM scores"));
    }

    [Fact]
    public async Task An_alias_is_stored_in_composed_form_so_lookalike_spellings_are_one_name()
    {
        using var app = pg.NewApp();
        var p = await app.RegisterAsync("Ays\u0327e"); // s + combining cedilla
        // The alias was sent as five characters, with s and U+0327 apart; the literal here has
        // four, with the single character ş. Keep it composed when editing, or the test compares
        // against the wrong form.
        Assert.Equal(1, await app.ScalarAsync($"SELECT count(*) FROM players WHERE id = '{p.Id}' AND alias = 'Ayşe'"));
    }

    [Fact]
    public async Task A_flood_past_the_rate_limit_is_refused_and_stores_nothing_more()
    {
        using var app = pg.NewApp(PostsPerMinute);
        using var http = app.CreateClient();
        var p = await app.RegisterAsync();
        var other = await app.RegisterAsync();
        var statuses = new List<HttpStatusCode>();
        // Every post has its own key and score, from flood-key-0000 with 100 to flood-key-0009
        // with 109, so none is answered as a replay of an earlier one. Each is awaited before the
        // next, which keeps the statuses in sending order for the split below.
        for (int i = 0; i < PostsPerMinute + 5; i++)
            statuses.Add((await http.SendAsync(LeaderboardApp.Post("/scores", p.Token, $$"""{"leaderboard":"Leaderboard","score":{{100 + i}}}""", $"flood-key-{i:D4}"))).StatusCode);
        Assert.Equal(Enumerable.Repeat(HttpStatusCode.Created, PostsPerMinute), statuses.Take(PostsPerMinute));
        Assert.All(statuses.Skip(PostsPerMinute), s => Assert.Equal(HttpStatusCode.TooManyRequests, s));
        // Has to run before the other player posts, whose accepted score would raise the count to
        // 6.
        Assert.Equal(PostsPerMinute, await app.ScalarAsync("SELECT count(*) FROM scores"));
        // The limit is the flooding token's: another player still gets through.
        Assert.Equal(HttpStatusCode.Created, (await http.SendAsync(LeaderboardApp.Post("/scores", other.Token, """{"leaderboard":"Leaderboard","score":5}""", "other-key-0001"))).StatusCode);
    }

    /// <summary>
    /// Joins four totals into one comparable string: players, scores, sum of scores and tables in
    /// the public schema. With two players and no scores it begins "2/0/0/". The sum shows a
    /// changed score that leaves the row count alone, and the table count shows a dropped or added
    /// table. Coalesce is needed because a sum over no rows is NULL. The queries run one after
    /// another, so call it only when no request is in flight.
    /// </summary>
    private static async Task<string> Snapshot(LeaderboardApp app) =>
        $"{await app.ScalarAsync("SELECT count(*) FROM players")}/{await app.ScalarAsync("SELECT count(*) FROM scores")}/" +
        $"{await app.ScalarAsync("SELECT coalesce(sum(score), 0) FROM scores")}/{await app.ScalarAsync("SELECT count(*) FROM information_schema.tables WHERE table_schema = 'public'")}";
}
