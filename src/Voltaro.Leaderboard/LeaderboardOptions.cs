namespace Voltaro.Leaderboard;

/// <summary>The service's settings, from the "Leaderboard" section (appsettings, environment or command line).</summary>
public sealed class LeaderboardOptions
{
    public const string Section = "Leaderboard";
    public const string ConnectionName = "Leaderboard";

    // Rate limits, per minute. A tournament takes a quarter of an hour, so a real player posts far less.
    public int ScorePostsPerMinute { get; set; } = 30;
    public int BoardReadsPerMinute { get; set; } = 120;
    public int RegistrationsPerMinute { get; set; } = 10;

    /// <summary>How often the start-up tries to reach the database before it gives up.</summary>
    public int StartupAttempts { get; set; } = 30;
}
