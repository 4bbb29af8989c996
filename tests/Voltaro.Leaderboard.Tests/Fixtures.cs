using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;
using Voltaro.Testing;

namespace Voltaro.Leaderboard.Tests;

/// <summary>
/// xUnit reads only the attribute and the interface here. Classes that name this collection receive
/// the same fixture and do not run in parallel with one another.
/// </summary>
[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresFixture>
{
    public const string Name = "PostgreSQL";
}

/// <summary>The cluster for the whole run; databases are made on demand, one per service under test.</summary>
public sealed class PostgresFixture : IDisposable
{
    private int _next;
    private readonly Lazy<Balancer> _balanced;

    public PostgresFixture() => _balanced = new(() => new Balancer(NewDatabase(), BalancedSettings));

    public PostgresCluster Cluster { get; } = new();

    // Small limits, so the shared-limit tests reach them in a few requests; each test uses its own client addresses.
    public static readonly Dictionary<string, string> BalancedSettings = new()
    {
        ["Leaderboard:ScorePostsPerMinute"] = "5",
        ["Leaderboard:RegistrationsPerMinute"] = "3",
        ["Leaderboard:UnknownTokensPerMinute"] = "4",
        ["Leaderboard:AnonymousReadsPerMinute"] = "6",
        ["Leaderboard:BoardReadsPerMinute"] = "1000",
        ["Leaderboard:AddressRequestsPerMinute"] = "10000",
        ["Leaderboard:PoolSize"] = "8",
    };

    /// <summary>Two service processes behind HAProxy over one database, made on first use and shared by the tests that need them.</summary>
    public Balancer Balanced => _balanced.Value;

    /// <summary>
    /// Increment returns the new value, so the names run t1, t2, t3, and two callers at once cannot
    /// get the same one.
    /// </summary>
    public string NewDatabase() => Cluster.CreateDatabase("t" + Interlocked.Increment(ref _next));

    /// <summary>The service in-process over a fresh database, with the given settings on top of its own.</summary>
    public LeaderboardApp NewApp(int scorePostsPerMinute = 1000, int registrationsPerMinute = 10_000, bool kestrel = false, Dictionary<string, string>? settings = null) =>
        new(NewDatabase(), scorePostsPerMinute, registrationsPerMinute, kestrel, settings);

    public void Dispose()
    {
        if (_balanced.IsValueCreated) _balanced.Value.Dispose();
        Cluster.Dispose();
    }
}

/// <summary>The service in-process (test server, or Kestrel on a loopback port for a real client) with every log line captured.</summary>
public sealed class LeaderboardApp : WebApplicationFactory<Program>
{
    private readonly int _posts, _registrations;
    private readonly Dictionary<string, string> _settings;

    public LeaderboardApp(string connectionString, int posts, int registrations, bool kestrel, Dictionary<string, string>? settings = null)
    {
        ConnectionString = connectionString;
        _posts = posts;
        _registrations = registrations;
        _settings = settings ?? [];
        if (kestrel)
        {
            UseKestrel(0);
            StartServer();
        }
    }

    public string ConnectionString { get; }
    public ConcurrentQueue<string> Logs { get; } = new();

    /// <summary>The loopback address a real client reaches (Kestrel only).</summary>
    public string Address => Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        builder.UseSetting("ConnectionStrings:Leaderboard", ConnectionString);
        builder.UseSetting("Leaderboard:ScorePostsPerMinute", _posts.ToString(System.Globalization.CultureInfo.InvariantCulture));
        builder.UseSetting("Leaderboard:RegistrationsPerMinute", _registrations.ToString(System.Globalization.CultureInfo.InvariantCulture));
        builder.UseSetting("Leaderboard:BoardReadsPerMinute", "10000");
        builder.UseSetting("Leaderboard:AnonymousReadsPerMinute", "10000");
        builder.UseSetting("Leaderboard:AddressRequestsPerMinute", "100000");
        builder.UseSetting("Leaderboard:UnknownTokensPerMinute", "10000");
        foreach (var (key, value) in _settings) builder.UseSetting(key, value);
        builder.UseSetting("urls", "http://127.0.0.1:0");
        builder.ConfigureLogging(l => l.AddProvider(new CaptureProvider(Logs)).SetMinimumLevel(LogLevel.Debug));
    }

    public async Task<Registered> RegisterAsync(string alias = "Driver")
    {
        using var http = CreateClient();
        var r = await http.PostAsJsonAsync("/players", new { alias });
        Assert.Equal(System.Net.HttpStatusCode.Created, r.StatusCode);
        var body = await r.Content.ReadFromJsonAsync<JsonElement>();
        return new Registered(body.GetProperty("playerId").GetGuid(), body.GetProperty("token").GetString()!);
    }

    /// <summary>
    /// A null token or key leaves its header out, so a test can send a request lacking either. The
    /// body goes out exactly as given, and the key is added without header validation.
    /// </summary>
    public static HttpRequestMessage Post(string path, string? token, string json, string? key = null)
    {
        var m = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json") };
        if (token != null) m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (key != null) m.Headers.TryAddWithoutValidation("Idempotency-Key", key);
        return m;
    }

    public Task<long> ScalarAsync(string sql) => Db.ScalarAsync(ConnectionString, sql);

    public Task ExecAsync(string sql) => Db.ExecAsync(ConnectionString, sql);

    private sealed class CaptureProvider(ConcurrentQueue<string> into) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Capture(into);
        public void Dispose() { }
    }

    private sealed class Capture(ConcurrentQueue<string> into) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // The structured values as well as the message, so a secret in either is seen.
            string values = state is IEnumerable<KeyValuePair<string, object?>> kv ? string.Join(";", kv.Select(p => p.Key + "=" + p.Value)) : "";
            // One line is message, pairs, exception: "Got {N}" logged with 5 gives "Got 5 |
            // N=5;{OriginalFormat}=Got {N} | ". A state without pairs leaves the middle part
            // empty.
            into.Enqueue(formatter(state, exception) + " | " + values + " | " + exception);
        }
    }
}

public sealed record Registered(Guid Id, string Token);

/// <summary>Straight to the database, past the service.</summary>
public static class Db
{
    public static async Task<long> ScalarAsync(string cs, string sql)
    {
        await using var c = new NpgsqlConnection(cs);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public static async Task ExecAsync(string cs, string sql)
    {
        await using var c = new NpgsqlConnection(cs);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>Players made in the database with known tokens, for tests that need more than the registration limit allows.</summary>
    public static async Task<List<Registered>> PlayersAsync(string cs, int n)
    {
        var list = new List<Registered>();
        await using var c = new NpgsqlConnection(cs);
        await c.OpenAsync();
        for (int i = 0; i < n; i++)
        {
            string token = Tokens.NewToken();
            await using var cmd = new NpgsqlCommand("INSERT INTO players (alias, token_hash) VALUES (@a, @h) RETURNING id", c);
            cmd.Parameters.AddWithValue("a", "Made " + i);
            cmd.Parameters.AddWithValue("h", Tokens.Hash(token));
            list.Add(new Registered((Guid)(await cmd.ExecuteScalarAsync())!, token));
        }
        return list;
    }

    /// <summary>
    /// The board as the service answered it before it kept bests and counts: every player's best in the
    /// window, ranked over the whole table. What the service answers must equal it row for row.
    /// </summary>
    public static async Task<List<(long Rank, Guid Player, long Score)>> ReferenceBoardAsync(string cs, string board, DateTimeOffset? since)
    {
        await using var c = new NpgsqlConnection(cs);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand("""
            WITH best AS (
                SELECT DISTINCT ON (player_id) player_id, score, reported_at, id
                FROM scores
                WHERE board = @board AND (@since IS NULL OR reported_at >= @since)
                ORDER BY player_id, score DESC, reported_at, id)
            SELECT row_number() OVER (ORDER BY score DESC, reported_at, id), player_id, score FROM best ORDER BY 1
            """, c);
        cmd.Parameters.AddWithValue("board", board);
        cmd.Parameters.Add(new NpgsqlParameter("since", NpgsqlTypes.NpgsqlDbType.TimestampTz) { Value = since.HasValue ? since.Value : DBNull.Value });
        var rows = new List<(long, Guid, long)>();
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync()) rows.Add((r.GetInt64(0), r.GetGuid(1), r.GetInt64(2)));
        return rows;
    }

    /// <summary>Moves a player's whole history back in time, the kept bests with it, as if it had all been posted that much earlier.</summary>
    public static Task AgeAsync(string cs, Guid player, TimeSpan by) =>
        ExecAsync(cs, $"""
            UPDATE scores SET reported_at = reported_at - interval '{(long)by.TotalSeconds} seconds' WHERE player_id = '{player}';
            UPDATE board_best SET reported_at = reported_at - interval '{(long)by.TotalSeconds} seconds' WHERE player_id = '{player}';
            """);

    /// <summary>Rows where the per-score counts and the kept bests disagree (0 when they agree).</summary>
    public static Task<long> CountMismatchesAsync(string cs) =>
        ScalarAsync(cs, """
            SELECT count(*) FROM
                (SELECT board, scope, score, count(*) AS n FROM board_best GROUP BY board, scope, score) b
                FULL JOIN (SELECT board, scope, score, n FROM board_counts WHERE n <> 0) c USING (board, scope, score)
            WHERE b.n IS DISTINCT FROM c.n
            """);
}
