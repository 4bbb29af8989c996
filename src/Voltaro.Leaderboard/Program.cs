/*
 * Builds and runs the leaderboard service: settings and services first, then the request pipeline,
 * the schema migration, the endpoints and finally the listener. The order matters. The exception
 * handler is added before the rate limiter so that it wraps everything after it, and the migration
 * is awaited before Run, so no request meets an outdated schema. The static functions below supply
 * the limiter partitions and the start-up retry, and the health check probes the database through
 * Store.
 */
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Npgsql;
using Voltaro.Leaderboard;

var builder = WebApplication.CreateBuilder(args);
builder.Logging.ClearProviders();
builder.Logging.AddJsonConsole(o => o.IncludeScopes = false);

string connection = builder.Configuration.GetConnectionString(LeaderboardOptions.ConnectionName)
    ?? throw new InvalidOperationException(
        $"No connection string: set ConnectionStrings:{LeaderboardOptions.ConnectionName} (for example ConnectionStrings__{LeaderboardOptions.ConnectionName}=\"Host=localhost;Username=...;Database=...\")");
// Get answers null when the section is absent, and the defaults in the class then apply.
var options = builder.Configuration.GetSection(LeaderboardOptions.Section).Get<LeaderboardOptions>() ?? new LeaderboardOptions();

builder.Services.AddSingleton(options);
// One data source serves the whole process because it owns the connection pool. The container
// creates it on first use.
builder.Services.AddSingleton(_ => NpgsqlDataSource.Create(connection));
builder.Services.AddSingleton<Store>();
builder.Services.AddHealthChecks().AddCheck<DatabaseHealth>("database");
builder.Services.AddRateLimiter(o =>
{
    o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
    o.OnRejected = (ctx, _) =>
    {
        ctx.HttpContext.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Voltaro.Leaderboard.RateLimit")
            .RateLimitReached(ctx.HttpContext.Request.Method, ctx.HttpContext.Request.Path.Value);
        // Windows last one minute, so 60 seconds is the longest a refused caller has to wait for
        // new permits.
        ctx.HttpContext.Response.Headers.RetryAfter = "60";
        return ValueTask.CompletedTask;
    };
    o.AddPolicy(Api.ScoresPolicy, ctx => PerCaller(ctx, options.ScorePostsPerMinute));
    o.AddPolicy(Api.ReadsPolicy, ctx => PerCaller(ctx, options.BoardReadsPerMinute));
    // Registration is counted by address even if a token is sent, since a new player has none yet.
    o.AddPolicy(Api.PlayersPolicy, ctx => RateLimitPartition.GetFixedWindowLimiter(
        "ip:" + ctx.Connection.RemoteIpAddress, _ => Window(options.RegistrationsPerMinute)));
});

var app = builder.Build();

app.UseExceptionHandler(err => err.Run(async ctx =>
{
    var ex = ctx.Features.Get<IExceptionHandlerFeature>()?.Error;
    if (ex is BadHttpRequestException bad)
    {
        // A query value of the wrong type (top=abc) fails binding: the caller's fault, not ours.
        ctx.Response.StatusCode = bad.StatusCode;
        await ctx.Response.WriteAsJsonAsync(new { error = "malformed request" });
        return;
    }
    // Each "is" covers its whole "or" pattern. The inner exception is tested as well because a
    // database failure can arrive wrapped in another exception.
    bool database = ex is NpgsqlException or TimeoutException || ex?.InnerException is NpgsqlException or TimeoutException;
    ctx.Response.StatusCode = database ? StatusCodes.Status503ServiceUnavailable : StatusCodes.Status500InternalServerError;
    if (database) ctx.Response.Headers.RetryAfter = "5";
    await ctx.Response.WriteAsJsonAsync(new { error = database ? "the database is unavailable" : "internal error" });
}));
app.UseRateLimiter();

await StartUp(app);

app.MapHealthChecks("/health");
Api.Map(app);
app.Run();

// Per token when the request carries one, else per address.
static RateLimitPartition<string> PerCaller(HttpContext ctx, int perMinute) =>
    RateLimitPartition.GetFixedWindowLimiter(
        Tokens.LimiterKey(ctx.Request) is { } key ? "token:" + key : "ip:" + ctx.Connection.RemoteIpAddress,
        _ => Window(perMinute));

// The limiter rejects a permit limit below 1, so a setting of 0 or less becomes one request a
// minute. With no queue, excess requests are refused at once.
static FixedWindowRateLimiterOptions Window(int perMinute) =>
    new() { PermitLimit = Math.Max(1, perMinute), Window = TimeSpan.FromMinutes(1), QueueLimit = 0, AutoReplenishment = true };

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

internal sealed class DatabaseHealth(Store store) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken ct = default)
    {
        try
        {
            await store.PingAsync(ct);
            return HealthCheckResult.Healthy();
        }
        catch (Exception ex) when (ex is NpgsqlException or TimeoutException)
        {
            // Only database failures are translated here, and the exception text is left out of
            // the result.
            return HealthCheckResult.Unhealthy("database unreachable");
        }
    }
}

public partial class Program;
