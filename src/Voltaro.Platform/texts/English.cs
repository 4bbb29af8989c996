namespace Voltaro.Platform;

// English: every caption of the platform's screens with its English value. A new caption is one line here;
// the other languages show it in English until their own file gives it.
public sealed partial record PlatformTexts
{
    public static readonly PlatformTexts English = new();

    public string Ad { get; init; } = "Ad";
    public string Video { get; init; } = "Video";
    public string TestAd { get; init; } = "Test ad";
    public string Close { get; init; } = "Close";
    public string SkipVideo { get; init; } = "Skip video";
    // Countdowns, with {0} for the whole seconds left.
    public string CloseIn { get; init; } = "Close in {0} s";
    public string RewardIn { get; init; } = "Reward in {0} s";
    public string VideoEndsIn { get; init; } = "Video ends in {0} s";
    // With {0} for the player's alias.
    public string Welcome { get; init; } = "Welcome, {0}";
    public string Leaderboard { get; init; } = "Leaderboard";
    public string Today { get; init; } = "Today";
    public string ThisWeek { get; init; } = "This week";
    public string AllTime { get; init; } = "All time";
    // Leaderboard footers: nobody on the board; others on it but not the player; the player's place ({0}).
    public string NoScores { get; init; } = "No scores yet. Score points in a tournament to get on the board.";
    public string NotRanked { get; init; } = "Your best is 0. Score points in a tournament to get on the board.";
    public string YourRank { get; init; } = "Your rank: {0}";
    // With {0} for the player's name.
    public string You { get; init; } = "{0} (you)";
    public string Done { get; init; } = "Done";
    public string Share { get; init; } = "Share";
    public string Cancel { get; init; } = "Cancel";
    public string CopyAndSave { get; init; } = "Copy and save";
    // After sharing: copied and saved; copied but not saved (no paths, no system error texts).
    public string SharedTo { get; init; } = "Copied to the clipboard and saved to your shares folder";
    public string ShareNotSaved { get; init; } = "Copied to the clipboard. The picture could not be saved";
    // With {0} for the app's name.
    public string Enjoying { get; init; } = "Enjoying {0}?";
    public string EnjoyingGame { get; init; } = "Enjoying the game?";
    public string RateHint { get; init; } = "Tap a star to rate it on the store.";
    public string NotNow { get; init; } = "Not now";
    public string Submit { get; init; } = "Submit";
    // The leaderboard view's notice line while the online board loads, and when it could not.
    public string OnlineConnecting { get; init; } = "Connecting to the online leaderboard…";
    public string OnlineUnreachable { get; init; } = "Online leaderboard unreachable: showing this computer's scores";
}
