/*
 * Runs the leaderboard service inside the test process, over a PostgreSQL database of its own, and
 * lets tests register players, build score posts and query the tables directly. One
 * PostgresFixture, holding one cluster, is shared by the test classes that join the collection;
 * NewApp has it create a database and hands the connection string to a LeaderboardApp. The app
 * passes that string and the rate limits to the host as settings while the host is being built,
 * and its loggers write into the Logs queue. A test disposes its own app, while the cluster goes
 * with the fixture.
 */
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
    public PostgresCluster Cluster { get; } = new();

    /// <summary>
    /// Increment returns the new value, so the names run t1, t2, t3, and two callers at once cannot
    /// get the same one.
    /// </summary>
    public string NewDatabase() => Cluster.CreateDatabase("t" + Interlocked.Increment(ref _next));

    /// <summary>The service in-process over a fresh database, with the given settings on top of its own.</summary>
    public LeaderboardApp NewApp(int scorePostsPerMinute = 1000, int registrationsPerMinute = 10_000, bool kestrel = false) =>
        new(NewDatabase(), scorePostsPerMinute, registrationsPerMinute, kestrel);

    public void Dispose() => Cluster.Dispose();
}

/// <summary>The service in-process (test server, or Kestrel on a loopback port for a real client) with every log line captured.</summary>
public sealed class LeaderboardApp : WebApplicationFactory<Program>
{
    private readonly int _posts, _registrations;

    public LeaderboardApp(string connectionString, int posts, int registrations, bool kestrel)
    {
        // These assignments must stay above the Kestrel branch: StartServer builds the host, which
        // calls ConfigureWebHost, and that reads all three.
        ConnectionString = connectionString;
        _posts = posts;
        _registrations = registrations;
        if (kestrel)
        {
            // Port 0 lets the system pick a free port, which Address reads back afterwards.
            // Kestrel has to be chosen before the server starts.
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

    /// <summary>
    /// Convert accepts whichever numeric type the query yields, such as a bigint from count(*) or a
    /// numeric from a sum. A sum over no rows is NULL, arrives as DBNull and throws here.
    /// </summary>
    public async Task<long> ScalarAsync(string sql)
    {
        await using var c = new NpgsqlConnection(ConnectionString);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public async Task ExecAsync(string sql)
    {
        await using var c = new NpgsqlConnection(ConnectionString);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }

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
