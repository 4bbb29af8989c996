using System.Globalization;

namespace Voltaro.Engine.Platform;

/// <summary>
/// The platform's own captions (ads, the leaderboard, the sign-in banner) in the device language, as a phone
/// shows its system screens: English, Turkish or Japanese, English for any other language.
/// </summary>
public sealed class PlatformTexts
{
    public required string Ad { get; init; }
    public required string Video { get; init; }
    public required string TestAd { get; init; }
    public required string Close { get; init; }
    public required string SkipVideo { get; init; }
    // Countdowns, with {0} for the whole seconds left.
    public required string CloseIn { get; init; }
    public required string RewardIn { get; init; }
    public required string VideoEndsIn { get; init; }
    // With {0} for the player's alias.
    public required string Welcome { get; init; }
    public required string Leaderboard { get; init; }
    public required string Today { get; init; }
    public required string ThisWeek { get; init; }
    public required string AllTime { get; init; }
    public required string NoScores { get; init; }
    // With {0} for the player's name.
    public required string You { get; init; }
    public required string Done { get; init; }
    // The leaderboard view's notice line while the online board loads, and when it could not.
    public required string OnlineConnecting { get; init; }
    public required string OnlineUnreachable { get; init; }

    public static readonly PlatformTexts English = new()
    {
        Ad = "Ad", Video = "Video", TestAd = "Test ad", Close = "Close", SkipVideo = "Skip video",
        CloseIn = "Close in {0} s", RewardIn = "Reward in {0} s", VideoEndsIn = "Video ends in {0} s",
        Welcome = "Welcome, {0}", Leaderboard = "Leaderboard",
        Today = "Today", ThisWeek = "This week", AllTime = "All time",
        NoScores = "No scores yet. Finish a tournament to get on the board.", You = "{0} (you)", Done = "Done",
        OnlineConnecting = "Connecting to the online leaderboard…",
        OnlineUnreachable = "Online leaderboard unreachable: showing this computer's scores",
    };

    public static readonly PlatformTexts Turkish = new()
    {
        Ad = "Reklam", Video = "Video", TestAd = "Test reklamı", Close = "Kapat", SkipVideo = "Videoyu geç",
        CloseIn = "Kapanmasına {0} sn", RewardIn = "Ödüle {0} sn", VideoEndsIn = "Videonun bitmesine {0} sn",
        Welcome = "Hoş geldin, {0}", Leaderboard = "Skor Tablosu",
        Today = "Bugün", ThisWeek = "Bu hafta", AllTime = "Tüm zamanlar",
        NoScores = "Henüz skor yok. Tabloya girmek için bir turnuvayı bitir.", You = "{0} (sen)", Done = "Tamam",
        OnlineConnecting = "Çevrimiçi skor tablosuna bağlanılıyor…",
        OnlineUnreachable = "Çevrimiçi skor tablosuna ulaşılamadı: bu bilgisayarın skorları",
    };

    public static readonly PlatformTexts Japanese = new()
    {
        Ad = "広告", Video = "動画", TestAd = "テスト広告", Close = "閉じる", SkipVideo = "スキップ",
        CloseIn = "あと{0}秒で閉じる", RewardIn = "あと{0}秒で報酬", VideoEndsIn = "あと{0}秒で終了",
        Welcome = "ようこそ、{0}さん", Leaderboard = "ランキング",
        Today = "今日", ThisWeek = "今週", AllTime = "全期間",
        NoScores = "まだスコアがありません。トーナメントを終えるとランキングに載ります。", You = "{0}（あなた）", Done = "完了",
        OnlineConnecting = "オンラインランキングに接続中…",
        OnlineUnreachable = "オンラインランキングに接続できません：この端末のスコアを表示",
    };

    /// <summary>
    /// The match is exact and case-sensitive on the English name of the language, so "turkish",
    /// "ja" and null all give English.
    /// </summary>
    public static PlatformTexts For(string? language) => language switch
    {
        "Turkish" => Turkish,
        "Japanese" => Japanese,
        _ => English,
    };

    /// <summary>
    /// The invariant culture keeps numbers the same whatever the device's regional settings. Only
    /// the format is parsed for braces, so a player's name or error text containing "{" is inserted
    /// as it is. In All, the literal 0123456789 is the integer 123456789 and prints without its
    /// leading zero; the digit 0 reaches the font through the captions filled with 0.
    /// </summary>
    public static string Fill(string format, object value) => string.Format(CultureInfo.InvariantCulture, format, value);

    /// <summary>Every caption, for a font that collects its characters before they are drawn.</summary>
    public IEnumerable<string> All =>
    [
        Ad, Video, TestAd, Close, SkipVideo, Fill(CloseIn, 0123456789), Fill(RewardIn, 0), Fill(VideoEndsIn, 0),
        Fill(Welcome, ""), Leaderboard, Today, ThisWeek, AllTime, NoScores, Fill(You, ""), Done,
        OnlineConnecting, OnlineUnreachable,
    ];
}
