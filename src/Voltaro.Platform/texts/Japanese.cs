/*
 * Holds the Japanese captions as one shared PlatformTexts value. The type is partial, so this
 * language is a static member beside the others, and screens read its properties instead of
 * literals.
 */
namespace Voltaro.Platform;

// Japanese captions of the platform's screens.
public sealed partial record PlatformTexts
{
    /// <summary>
    /// A {0} is a slot to be filled before display. In "あと{0}秒で閉じる" the number falls mid-sentence,
    /// so captions cannot be built by appending.
    /// </summary>
    public static readonly PlatformTexts Japanese = new()
    {
        Language = "Japanese",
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
}
