namespace Voltaro.Leaderboard;

/// <summary>The service's settings, from the "Leaderboard" section (appsettings, environment or command line).</summary>
public sealed class LeaderboardOptions
{
    public const string Section = "Leaderboard";
    public const string ConnectionName = "Leaderboard";

    // Rate limits, per minute, counted in the database so every instance shares them. A tournament takes a
    // quarter of an hour, so a real player posts far less.
    public int ScorePostsPerMinute { get; set; } = 30;
    public int BoardReadsPerMinute { get; set; } = 120;
    /// <summary>Registrations from one address.</summary>
    public int RegistrationsPerMinute { get; set; } = 10;
    /// <summary>Board reads without a token, from one address.</summary>
    public int AnonymousReadsPerMinute { get; set; } = 120;
    /// <summary>Every request from one address, whatever tokens it carries: one client with many tokens is still one client.</summary>
    public int AddressRequestsPerMinute { get; set; } = 600;
    /// <summary>Requests with a missing or unknown token from one address; past it the address is refused before any lookup.</summary>
    public int UnknownTokensPerMinute { get; set; } = 10;

    /// <summary>The board ids the service keeps; empty means the game's own board only.</summary>
    public string[] Boards { get; set; } = [];

    /// <summary>
    /// Addresses or networks (CIDR) of the proxies in front of the service. Only a request from one of them
    /// has its X-Forwarded-For read; without any, the header is ignored.
    /// </summary>
    public string[] TrustedProxies { get; set; } = [];

    /// <summary>
    /// Database connections per instance when the connection string does not set Maximum Pool Size. Kept
    /// well under PostgreSQL's default max_connections (100, 3 of them for superusers) so two instances and
    /// a psql session fit.
    /// </summary>
    public int PoolSize { get; set; } = 30;

    /// <summary>How often the start-up tries to reach the database before it gives up.</summary>
    public int StartupAttempts { get; set; } = 30;

    public IReadOnlyList<string> BoardIds => Boards.Length > 0 ? Boards : [Rules.GameBoard];
}
