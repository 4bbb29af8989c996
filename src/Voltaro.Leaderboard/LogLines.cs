/*
 * Turns the service's notable events into structured log entries through extension methods on
 * ILogger. Callers such as Failures, WindowSweeper, the start-up code and Schema.MigrateAsync pass
 * plain values, and the logging source generator supplies the bodies, filling each placeholder
 * from the parameter of the same name whatever its case. The number that opens each attribute is
 * the event id, distinct within the class, so a new entry needs an unused one.
 */
using Microsoft.Extensions.Logging;

namespace Voltaro.Leaderboard;

// The service's log lines, written once; the generated methods skip the formatting when the level is off.
internal static partial class LogLines
{
    [LoggerMessage(1, LogLevel.Warning, "Rate limit reached on {Method} {Path}: {Limit}")]
    public static partial void RateLimitReached(this ILogger log, string method, string? path, GateVerdict limit);

    [LoggerMessage(2, LogLevel.Information, "Schema at version {Version}")]
    public static partial void SchemaAt(this ILogger log, int version);

    /// <summary>
    /// StartUp writes this only for a failure it will retry: with 30 attempts, failures 1 to 29 can
    /// log here and the 30th is thrown instead.
    /// </summary>
    [LoggerMessage(3, LogLevel.Warning, "Database not reachable yet (attempt {Attempt}): {Reason}")]
    public static partial void DatabaseNotReachable(this ILogger log, int attempt, string reason);

    [LoggerMessage(4, LogLevel.Information, "Schema step {Version} applied")]
    public static partial void SchemaStepApplied(this ILogger log, int version);

    [LoggerMessage(5, LogLevel.Information, "Player {PlayerId} registered")]
    public static partial void PlayerRegistered(this ILogger log, Guid playerId);

    [LoggerMessage(6, LogLevel.Warning, "Score refused: player {PlayerId} posted for another player")]
    public static partial void ScoreForAnotherPlayer(this ILogger log, Guid playerId);

    [LoggerMessage(7, LogLevel.Information, "Score {Score} on {Board} from player {PlayerId}: {Outcome}")]
    public static partial void ScorePosted(this ILogger log, long score, string board, Guid playerId, PostOutcome outcome);

    [LoggerMessage(8, LogLevel.Warning, "Request without a bearer token on {Path}")]
    public static partial void NoBearerToken(this ILogger log, string? path);

    [LoggerMessage(9, LogLevel.Warning, "Request with an unknown token on {Path}")]
    public static partial void UnknownToken(this ILogger log, string? path);

    [LoggerMessage(10, LogLevel.Debug, "Client went away during {Method} {Path}")]
    public static partial void ClientGone(this ILogger log, string method, string? path);

    [LoggerMessage(11, LogLevel.Warning, "Database unavailable during {Method} {Path}: {Reason}")]
    public static partial void DatabaseUnavailable(this ILogger log, string method, string? path, string reason);

    /// <summary>
    /// The exception has no placeholder: the generator hands it to the logger as the entry's
    /// exception, which is how the stack gets logged. DatabaseUnavailable takes only a message, so
    /// it logs none.
    /// </summary>
    [LoggerMessage(12, LogLevel.Error, "Request {Method} {Path} failed")]
    public static partial void RequestFailed(this ILogger log, string method, string? path, Exception error);

    [LoggerMessage(13, LogLevel.Warning, "Could not drop old rate-limit windows: {Reason}")]
    public static partial void WindowsNotDropped(this ILogger log, string reason);

    [LoggerMessage(14, LogLevel.Warning, "Leaderboard:TrustedProxies entry '{Entry}' is not an address or a network; ignored")]
    public static partial void BadTrustedProxy(this ILogger log, string entry);
}
