/*
 * Sends real HTTP requests to two leaderboard instances, directly or through the balancer, and
 * compares the status codes with the rows stored and the lines logged. The tests share one running
 * set-up and its database, where the request counts live as well. Each test therefore takes fresh
 * players or a source address of its own, so that one test's used-up limit does not refuse
 * another's requests. Within a test the order matters: a limit is first spent, then the next
 * request shows whom it was counted against.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Voltaro.Leaderboard.Tests;

/// <summary>
/// Two service processes over one database behind a real HAProxy: the limits are the database's, so they
/// hold whichever instance answers; the client is the address the trusted proxy names; a retry that races
/// its original is answered as the duplicate it is. Each test speaks from loopback addresses of its own.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class BalancedTests(PostgresFixture pg)
{
    /// <summary>
    /// Reads the limit from the settings the fixture holds for the balanced set-up, so the expected
    /// counts follow a change there.
    /// </summary>
    private static int Limit(string name) => int.Parse(PostgresFixture.BalancedSettings["Leaderboard:" + name], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// In the raw string the doubled braces insert the score and the single ones are plain JSON.
    /// The last argument is the idempotency key: the same player and key mean the same report.
    /// </summary>
    private static HttpRequestMessage Score(Registered p, long score, string key) =>
        LeaderboardApp.Post("scores", p.Token, $$"""{"leaderboard":"Leaderboard","score":{{score}}}""", key);

    private static async Task<HttpStatusCode> Register(HttpClient http, string? forwardedFor = null)
    {
        var m = new HttpRequestMessage(HttpMethod.Post, "players") { Content = JsonContent.Create(new { alias = "Someone" }) };
        if (forwardedFor != null) m.Headers.TryAddWithoutValidation("X-Forwarded-For", forwardedFor);
        return (await http.SendAsync(m)).StatusCode;
    }

    private string Cs => pg.Balanced.Connection;

    /// <summary>
    /// Shows that the limit is shared. With a limit of 10, 30 posts go out, 10 by each route;
    /// counters kept per instance would let up to 20 through.
    /// </summary>
    [Fact]
    public async Task One_token_alternating_between_the_instances_gets_the_stated_limit_once()
    {
        var lb = pg.Balanced;
        var p = (await Db.PlayersAsync(Cs, 1))[0];
        using var a = Balancer.Client(lb.Instances[0].Url, "127.0.2.1");
        using var b = Balancer.Client(lb.Instances[1].Url, "127.0.2.1");
        using var front = Balancer.Client(lb.Url, "127.0.2.1");
        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 3 * Limit("ScorePostsPerMinute"); i++)
        {
            var http = (i % 3) switch { 0 => a, 1 => b, _ => front };
            // A new key for each post, such as alt-000007, keeps any of them from being answered
            // as a duplicate, which would spoil the count of 201s.
            statuses.Add((await http.SendAsync(Score(p, 100 + i, $"alt-{i:D6}"))).StatusCode);
        }
        Assert.Equal(Limit("ScorePostsPerMinute"), statuses.Count(s => s == HttpStatusCode.Created));
        // Posts are awaited one by one, so the list is in sending order and everything after the
        // first accepted batch must be refused.
        Assert.All(statuses.Skip(Limit("ScorePostsPerMinute")), s => Assert.Equal(HttpStatusCode.TooManyRequests, s));
        // The refused posts must have left no row behind.
        Assert.Equal(Limit("ScorePostsPerMinute"), await Db.ScalarAsync(Cs, $"SELECT count(*) FROM scores WHERE player_id = '{p.Id}'"));
    }

    [Fact]
    public async Task The_same_report_sent_to_both_instances_at_once_is_stored_once_and_answered_201_and_200()
    {
        var lb = pg.Balanced;
        const int Pairs = 60;
        // One player per pair lets all pairs use the same key, as a key only has to be unique
        // within its player.
        var players = await Db.PlayersAsync(Cs, Pairs);
        using var a = Balancer.Client(lb.Instances[0].Url, "127.0.2.2");
        using var b = Balancer.Client(lb.Instances[1].Url, "127.0.2.2");
        var answers = new List<(HttpStatusCode, HttpStatusCode)>();
        for (int i = 0; i < Pairs; i++)
        {
            // Both tasks wait at this gate until it is set, so the two posts overlap as closely as
            // possible; sent one after the other they would not test the race.
            using var go = new ManualResetEventSlim();
            var first = Task.Run(async () => { go.Wait(); return (await a.SendAsync(Score(players[i], 4000 + i, "twin-key-0001"))).StatusCode; });
            var second = Task.Run(async () => { go.Wait(); return (await b.SendAsync(Score(players[i], 4000 + i, "twin-key-0001"))).StatusCode; });
            go.Set();
            answers.Add((await first, await second));
        }
        // Either instance may win the race, so each pair is sorted by status number before
        // comparing: 200, then 201.
        Assert.All(answers, pair => Assert.Equal(
            [HttpStatusCode.OK, HttpStatusCode.Created],
            new[] { pair.Item1, pair.Item2 }.OrderBy(s => (int)s)));
        // 120 posts must leave 60 rows. Counting by key over the whole table would show a twin
        // stored twice.
        Assert.Equal(Pairs, await Db.ScalarAsync(Cs, $"SELECT count(*) FROM scores WHERE idempotency_key = 'twin-key-0001'"));
    }

    [Fact]
    public async Task The_client_is_the_address_the_trusted_proxy_names_and_nobody_else_can_say_otherwise()
    {
        var lb = pg.Balanced;
        int limit = Limit("RegistrationsPerMinute");
        using var one = Balancer.Client(lb.Url, "127.0.2.3");
        using var two = Balancer.Client(lb.Url, "127.0.2.4");
        for (int i = 0; i < limit; i++) Assert.Equal(HttpStatusCode.Created, await Register(one));
        // Behind the balancer each client has its own limit, not one for everybody.
        Assert.Equal(HttpStatusCode.TooManyRequests, await Register(one));
        Assert.Equal(HttpStatusCode.Created, await Register(two));
        // A client naming another address is still itself: the balancer appends the real one, and only that hop is read.
        Assert.Equal(HttpStatusCode.TooManyRequests, await Register(one, "10.20.30.40"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await Register(one, "127.0.2.99, 10.20.30.41"));

        // Straight to an instance, not through the proxy: the header is not read at all.
        using var direct = Balancer.Client(lb.Instances[1].Url, "127.0.2.5");
        // Each request names a different address. If the header were read, each would have an
        // allowance of its own and the extra request below would be accepted; the 429 shows they
        // all counted against 127.0.2.5.
        for (int i = 0; i < limit; i++) Assert.Equal(HttpStatusCode.Created, await Register(direct, $"10.20.31.{i}"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await Register(direct, "10.20.31.200"));
    }

    [Fact]
    public async Task Forged_tokens_count_against_the_address_and_past_the_limit_nothing_is_looked_up()
    {
        var lb = pg.Balanced;
        var p = (await Db.PlayersAsync(Cs, 1))[0];
        using var forger = Balancer.Client(lb.Url, "127.0.2.6");
        var statuses = new List<HttpStatusCode>();
        // The tokens are newly made and belong to no player. The 30 tries have to exceed the
        // configured limit, or the check for 429 would have nothing to look at.
        for (int i = 0; i < 30; i++)
            statuses.Add((await forger.SendAsync(Score(new Registered(Guid.Empty, Tokens.NewToken()), 1, $"forged-{i:D4}"))).StatusCode);
        int limit = Limit("UnknownTokensPerMinute");
        Assert.Equal(Enumerable.Repeat(HttpStatusCode.Unauthorized, limit), statuses.Take(limit));
        Assert.All(statuses.Skip(limit), s => Assert.Equal(HttpStatusCode.TooManyRequests, s));
        // The address is refused before its token is looked at, a real one included; another address is not.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await forger.SendAsync(Score(p, 7, "real-key-0001"))).StatusCode);
        using var honest = Balancer.Client(lb.Url, "127.0.2.7");
        // The same token and key now give 201, not the 200 of a duplicate, so the refused post
        // above stored nothing.
        Assert.Equal(HttpStatusCode.Created, (await honest.SendAsync(Score(p, 7, "real-key-0001"))).StatusCode);
    }

    [Fact]
    public async Task Anonymous_reads_are_limited_per_address_and_a_player_reading_is_counted_as_the_player()
    {
        var lb = pg.Balanced;
        var p = (await Db.PlayersAsync(Cs, 1))[0];
        using var reader = Balancer.Client(lb.Url, "127.0.2.8");
        int limit = Limit("AnonymousReadsPerMinute");
        for (int i = 0; i < limit; i++) Assert.Equal(HttpStatusCode.OK, (await reader.GetAsync("leaderboards/Leaderboard")).StatusCode);
        // Another scope does not open a new allowance: reads are counted by address, not by query.
        var refused = await reader.GetAsync("leaderboards/Leaderboard?scope=day");
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // Parsing as a whole number also demands that the header gives seconds and not a date; the
        // wait may not exceed the one-minute window.
        Assert.InRange(int.Parse(refused.Headers.RetryAfter!.ToString(), System.Globalization.CultureInfo.InvariantCulture), 1, 60);
        var mine = new HttpRequestMessage(HttpMethod.Get, "leaderboards/Leaderboard");
        mine.Headers.Authorization = new AuthenticationHeaderValue("Bearer", p.Token);
        // The address has no anonymous reads left, so a 200 here means the token moved the request
        // to the player's own count.
        Assert.Equal(HttpStatusCode.OK, (await reader.SendAsync(mine)).StatusCode);
    }

    [Fact]
    public async Task Each_request_writes_at_most_one_JSON_line_and_a_client_that_hangs_up_writes_none()
    {
        var lb = pg.Balanced;
        var p = (await Db.PlayersAsync(Cs, 1))[0];
        var instance = lb.Instances[0];
        // Goes straight to one instance because only that instance's output is read; behind the
        // balancer the lines could land in the other's.
        using var http = Balancer.Client(instance.Url, "127.0.2.9");
        int before = instance.Output.Count;
        const int Requests = 12;
        // Four rounds of three requests make the 12: a stored score, a good read and a read
        // refused for its unknown scope.
        for (int i = 0; i < Requests / 3; i++)
        {
            Assert.Equal(HttpStatusCode.Created, (await http.SendAsync(Score(p, 10 + i, $"log-key-{i:D4}"))).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("leaderboards/Leaderboard?scope=week")).StatusCode);
            Assert.Equal(HttpStatusCode.BadRequest, (await http.GetAsync("leaderboards/Leaderboard?scope=year")).StatusCode);
        }
        // A post that promises a body and hangs up half-way.
        using (var s = new TcpClient())
        {
            s.Client.Bind(new IPEndPoint(IPAddress.Parse("127.0.2.9"), 0));
            await s.ConnectAsync(IPAddress.Loopback, instance.Port);
            // The header promises 400 bytes but only the start of the JSON follows, so the service
            // is still waiting for the body when the connection closes.
            var head = $"POST /players HTTP/1.1\r\nHost: x\r\nContent-Type: application/json\r\nContent-Length: 400\r\n\r\n{{\"alias\":";
            await s.GetStream().WriteAsync(Encoding.ASCII.GetBytes(head));
            // Gives the service time to start on the request before the socket is disposed.
            await Task.Delay(200);
        }
        // Output arrives from another process, so late lines get half a second before they are
        // counted.
        await Task.Delay(500);
        var lines = instance.Output.Skip(before).ToList();
        Assert.InRange(lines.Count, 1, Requests + 1);
        Assert.All(lines, l => Assert.Equal(JsonValueKind.Object, JsonDocument.Parse(l).RootElement.ValueKind));
        // A client hanging up must not be logged as a fault of the service. Reading the property
        // throws when it is absent, so each line must also carry a LogLevel.
        Assert.DoesNotContain(lines, l => JsonDocument.Parse(l).RootElement.GetProperty("LogLevel").GetString() is "Error" or "Critical");
    }
}
