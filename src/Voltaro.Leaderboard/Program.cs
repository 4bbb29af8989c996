using System.Data.Common;
using System.Net;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Configuration.Json;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Npgsql;
using Voltaro.Leaderboard;

var builder = WebApplication.CreateBuilder(args);
// The levels live in appsettings.json beside the service, wherever it is started from; the environment
// and the command line still win over it.
var levels = new JsonConfigurationSource { Path = Path.Combine(AppContext.BaseDirectory, "appsettings.json"), Optional = true, ReloadOnChange = false };
levels.ResolveFileProvider();
builder.Configuration.Sources.Insert(0, levels);
builder.Logging.ClearProviders();
builder.Logging.AddJsonConsole(o => o.IncludeScopes = false);

string connection = builder.Configuration.GetConnectionString(LeaderboardOptions.ConnectionName)
    ?? throw new InvalidOperationException(
        $"No connection string: set ConnectionStrings:{LeaderboardOptions.ConnectionName} (for example ConnectionStrings__{LeaderboardOptions.ConnectionName}=\"Host=localhost;Username=...;Database=...\")");
// Get answers null when the section is absent, and the defaults in the class then apply.
var options = builder.Configuration.GetSection(LeaderboardOptions.Section).Get<LeaderboardOptions>() ?? new LeaderboardOptions();

builder.Services.AddSingleton(options);
builder.Services.AddSingleton(_ => NpgsqlDataSource.Create(WithPoolSize(connection, options.PoolSize)));
builder.Services.AddSingleton<Store>();
builder.Services.AddHostedService<WindowSweeper>();
builder.Services.AddHealthChecks().AddCheck<DatabaseHealth>("database");

var app = builder.Build();

var proxies = TrustedProxies(options.TrustedProxies, app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Voltaro.Leaderboard.Proxies"));
if (proxies != null) app.UseForwardedHeaders(proxies);
app.UseMiddleware<Failures>();

await StartUp(app);

app.MapHealthChecks("/health");
Api.Map(app);
app.Run();

// Npgsql's own default (100) is PostgreSQL's whole default max_connections: one busy instance would take
// every connection and a second would get "too many clients".
static string WithPoolSize(string connection, int poolSize)
{
    var given = new DbConnectionStringBuilder { ConnectionString = connection };
    foreach (string key in given.Keys)
        if (key.Replace(" ", "", StringComparison.Ordinal).ToUpperInvariant() is "MAXIMUMPOOLSIZE" or "MAXPOOLSIZE")
            return connection;
    return new NpgsqlConnectionStringBuilder(connection) { MaxPoolSize = Math.Max(1, poolSize) }.ConnectionString;
}

// X-Forwarded-For is read only on connections from the configured proxies, from the right, for as long as
// each hop is itself a trusted proxy: the first address that is not is the client.
static ForwardedHeadersOptions? TrustedProxies(string[] entries, ILogger log)
{
    if (entries.Length == 0) return null;
    var o = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = null };
    o.KnownProxies.Clear();
    o.KnownIPNetworks.Clear();
    foreach (string entry in entries)
    {
        if (entry.Contains('/', StringComparison.Ordinal) && System.Net.IPNetwork.TryParse(entry, out var network)) o.KnownIPNetworks.Add(network);
        else if (IPAddress.TryParse(entry, out var address)) o.KnownProxies.Add(address);
        else log.BadTrustedProxy(entry);
    }
    return o;
}

// The schema is brought up to date before the first request; a database still starting gets some time.
static async Task StartUp(WebApplication app)
{
    var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Voltaro.Leaderboard.Schema");
    var db = app.Services.GetRequiredService<NpgsqlDataSource>();
    var opts = app.Services.GetRequiredService<LeaderboardOptions>();
    // With 30 attempts, failures 1 to 29 wait a second and try again, and the 30th escapes and
    // ends the start-up. The filter retries errors that did not come from the server, plus three
    // server states for a database not accepting connections or a lost connection. Any other
    // server error, such as a faulty schema step, escapes at the first attempt.
    for (int attempt = 1; ; attempt++)
    {
        try
        {
            // Migration runs in one transaction and begins from the recorded version, so repeating
            // it after a failure does not apply a step twice.
            int version = await Schema.MigrateAsync(db, log);
            log.SchemaAt(version);
            return;
        }
        catch (NpgsqlException ex) when (attempt < opts.StartupAttempts && ex is not PostgresException { SqlState: not ("57P03" or "08006" or "08001") })
        {
            log.DatabaseNotReachable(attempt, ex.Message);
            await Task.Delay(TimeSpan.FromSeconds(1));
        }
    }
}

/// <summary>
/// What goes wrong while a request runs: a malformed request is the caller's 400, a database that does not
/// answer a 503 with Retry-After in one line of log, a client that hung up a Debug line, and only a fault of
/// ours a 500 with its stack.
/// </summary>
internal sealed class Failures(RequestDelegate next, ILogger<Failures> log)
{
    public async Task InvokeAsync(HttpContext ctx)
    {
        try
        {
            await next(ctx);
        }
        catch (Exception ex) when (ctx.RequestAborted.IsCancellationRequested && ex is OperationCanceledException or IOException or NpgsqlException)
        {
            log.ClientGone(ctx.Request.Method, ctx.Request.Path.Value);
        }
        catch (BadHttpRequestException bad) when (!ctx.Response.HasStarted)
        {
            // A query value of the wrong type (top=abc), a body cut short.
            ctx.Response.StatusCode = bad.StatusCode;
            await ctx.Response.WriteAsJsonAsync(new { error = "malformed request" });
        }
        catch (Exception ex) when (!ctx.Response.HasStarted && (ex is NpgsqlException or TimeoutException || ex.InnerException is NpgsqlException or TimeoutException))
        {
            log.DatabaseUnavailable(ctx.Request.Method, ctx.Request.Path.Value, ex.Message);
            ctx.Response.Clear();
            ctx.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            ctx.Response.Headers.RetryAfter = "5";
            await ctx.Response.WriteAsJsonAsync(new { error = "the database is unavailable" });
        }
        catch (Exception ex) when (!ctx.Response.HasStarted)
        {
            log.RequestFailed(ctx.Request.Method, ctx.Request.Path.Value, ex);
            ctx.Response.Clear();
            ctx.Response.StatusCode = StatusCodes.Status500InternalServerError;
            await ctx.Response.WriteAsJsonAsync(new { error = "internal error" });
        }
    }
}

/// <summary>Drops the rate-limit windows that ended, once a minute; every instance does it, harmlessly twice.</summary>
internal sealed class WindowSweeper(Store store, ILogger<WindowSweeper> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMinutes(1));
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try { await store.ForgetOldWindowsAsync(stoppingToken); }
                catch (Exception ex) when (ex is NpgsqlException or TimeoutException) { log.WindowsNotDropped(ex.Message); }
            }
        }
        catch (OperationCanceledException) { }
    }
}

internal sealed class DatabaseHealth(Store store) : IHealthCheck
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(3);

    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken ct = default)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(ct);
        cts.CancelAfter(Patience);
        try
        {
            await store.PingAsync(cts.Token);
            return HealthCheckResult.Healthy();
        }
        catch (Exception ex) when (ex is NpgsqlException or TimeoutException || (ex is OperationCanceledException && !ct.IsCancellationRequested))
        {
            return HealthCheckResult.Unhealthy("database unreachable");
        }
    }
}

public partial class Program;
