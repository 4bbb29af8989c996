using System.Globalization;

namespace Voltaro.Platform;

/// <summary>
/// The platform's own captions (ads, the leaderboard, the sign-in banner, the share sheet, the rating prompt)
/// in the device language, as a phone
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
    // Leaderboard footers: nobody on the board; others on it but not the player; the player's place ({0}).
    public required string NoScores { get; init; }
    public required string NotRanked { get; init; }
    public required string YourRank { get; init; }
    // With {0} for the player's name.
    public required string You { get; init; }
    public required string Done { get; init; }
    public required string Share { get; init; }
    public required string Cancel { get; init; }
    public required string CopyAndSave { get; init; }
    // After sharing: copied and saved; copied but not saved (no paths, no system error texts).
    public required string SharedTo { get; init; }
    public required string ShareNotSaved { get; init; }
    // With {0} for the app's name.
    public required string Enjoying { get; init; }
    public required string EnjoyingGame { get; init; }
    public required string RateHint { get; init; }
    public required string NotNow { get; init; }
    public required string Submit { get; init; }
    // The leaderboard view's notice line while the online board loads, and when it could not.
    public required string OnlineConnecting { get; init; }
    public required string OnlineUnreachable { get; init; }

    public static readonly PlatformTexts English = new()
    {
        Ad = "Ad", Video = "Video", TestAd = "Test ad", Close = "Close", SkipVideo = "Skip video",
        CloseIn = "Close in {0} s", RewardIn = "Reward in {0} s", VideoEndsIn = "Video ends in {0} s",
        Welcome = "Welcome, {0}", Leaderboard = "Leaderboard",
        Today = "Today", ThisWeek = "This week", AllTime = "All time",
        NoScores = "No scores yet. Score points in a tournament to get on the board.",
        NotRanked = "Your best is 0. Score points in a tournament to get on the board.",
        YourRank = "Your rank: {0}", You = "{0} (you)", Done = "Done",
        Share = "Share", Cancel = "Cancel", CopyAndSave = "Copy and save",
        SharedTo = "Copied to the clipboard and saved to your shares folder", ShareNotSaved = "Copied to the clipboard. The picture could not be saved",
        Enjoying = "Enjoying {0}?", EnjoyingGame = "Enjoying the game?", RateHint = "Tap a star to rate it on the store.",
        NotNow = "Not now", Submit = "Submit",
        OnlineConnecting = "Connecting to the online leaderboard…",
        OnlineUnreachable = "Online leaderboard unreachable: showing this computer's scores",
    };

    public static readonly PlatformTexts Turkish = new()
    {
        Ad = "Reklam", Video = "Video", TestAd = "Test reklamı", Close = "Kapat", SkipVideo = "Videoyu geç",
        CloseIn = "Kapanmasına {0} sn", RewardIn = "Ödüle {0} sn", VideoEndsIn = "Videonun bitmesine {0} sn",
        Welcome = "Hoş geldin, {0}", Leaderboard = "Skor Tablosu",
        Today = "Bugün", ThisWeek = "Bu hafta", AllTime = "Tüm zamanlar",
        NoScores = "Henüz skor yok. Tabloya girmek için bir turnuvada puan topla.",
        NotRanked = "En iyi skorun 0. Tabloya girmek için bir turnuvada puan topla.",
        YourRank = "Sıralaman: {0}", You = "{0} (sen)", Done = "Tamam",
        Share = "Paylaş", Cancel = "Vazgeç", CopyAndSave = "Kopyala ve kaydet",
        SharedTo = "Panoya kopyalandı ve paylaşımlar klasörüne kaydedildi", ShareNotSaved = "Panoya kopyalandı. Resim kaydedilemedi",
        Enjoying = "{0} hoşuna gitti mi?", EnjoyingGame = "Oyun hoşuna gitti mi?", RateHint = "Mağazada puan vermek için bir yıldıza dokun.",
        NotNow = "Şimdi değil", Submit = "Gönder",
        OnlineConnecting = "Çevrimiçi skor tablosuna bağlanılıyor…",
        OnlineUnreachable = "Çevrimiçi skor tablosuna ulaşılamadı: bu bilgisayarın skorları",
    };

    public static readonly PlatformTexts Japanese = new()
    {
        Ad = "広告", Video = "動画", TestAd = "テスト広告", Close = "閉じる", SkipVideo = "スキップ",
        CloseIn = "あと{0}秒で閉じる", RewardIn = "あと{0}秒で報酬", VideoEndsIn = "あと{0}秒で終了",
        Welcome = "ようこそ、{0}さん", Leaderboard = "ランキング",
        Today = "今日", ThisWeek = "今週", AllTime = "全期間",
        NoScores = "まだスコアがありません。トーナメントで得点するとランキングに載ります。",
        NotRanked = "ベストスコアは0です。トーナメントで得点するとランキングに載ります。",
        YourRank = "あなたの順位：{0}位", You = "{0}（あなた）", Done = "完了",
        Share = "共有", Cancel = "キャンセル", CopyAndSave = "コピーして保存",
        SharedTo = "クリップボードにコピーし、共有フォルダに保存しました", ShareNotSaved = "クリップボードにコピーしました。画像は保存できませんでした",
        Enjoying = "{0}を楽しんでいますか？", EnjoyingGame = "このゲームを楽しんでいますか？", RateHint = "星をタップしてストアで評価してください。",
        NotNow = "後で", Submit = "送信",
        OnlineConnecting = "オンラインランキングに接続中…",
        OnlineUnreachable = "オンラインランキングに接続できません：この端末のスコアを表示",
    };

    public static PlatformTexts For(string? language) => language switch
    {
        "Turkish" => Turkish,
        "Japanese" => Japanese,
        _ => English,
    };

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
