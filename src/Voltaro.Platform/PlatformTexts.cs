using System.Globalization;

namespace Voltaro.Platform;

/// <summary>
/// The platform's own captions (ads, the leaderboard, the sign-in banner, the share sheet, the rating prompt)
/// in the device language, as a phone shows its system screens: English, Turkish or Japanese, English for any
/// other language. Each language is one file in texts/.
/// </summary>
public sealed partial record PlatformTexts
{
    /// <summary>The device language this table is for, as the engine names it ("English", "Turkish", ...).</summary>
    public string Language { get; init; } = "English";

    // Every table; a new language is its own file and one entry here. Built on first use: the tables are
    // static fields of other files, whose order of initialisation is not this file's.
    private static PlatformTexts[]? _tables;
    private static PlatformTexts[] Tables => _tables ??= [English, Turkish, Japanese];

    /// <summary>The table for a device language; English for any language without one.</summary>
    public static PlatformTexts For(string? language)
    {
        foreach (var table in Tables)
            if (table.Language == language) return table;
        return English;
    }

    public static string Fill(string format, object value) => string.Format(CultureInfo.InvariantCulture, format, value);

    /// <summary>Every caption, for a font that collects its characters before they are drawn.</summary>
    public IEnumerable<string> All =>
    [
        Ad, Video, TestAd, Close, SkipVideo, Fill(CloseIn, 0123456789), Fill(RewardIn, 0), Fill(VideoEndsIn, 0),
        Fill(Welcome, ""), Leaderboard, Today, ThisWeek, AllTime, NoScores, NotRanked, Fill(YourRank, 0123456789), Fill(You, ""), Done,
        Share, Cancel, CopyAndSave, SharedTo, ShareNotSaved, Fill(Enjoying, ""), EnjoyingGame, RateHint, NotNow, Submit,
        OnlineConnecting, OnlineUnreachable,
    ];
}
