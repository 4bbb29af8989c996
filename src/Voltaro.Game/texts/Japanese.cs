/*
 * Holds the Japanese screen texts as one static value, built when the type is initialised and
 * returned by GameTexts.For when the device language is exactly "Japanese". Key and pad names
 * reach a screen through KeyLabel, which tries KeyWords or PadWords first and then the engine's
 * own label. Texts with numbered places are format strings of the kind Fill takes, so their
 * numbers must match the arguments given.
 */
using Voltaro.Engine.Input;
using Voltaro.Game.Ui;

namespace Voltaro.Game.Texts;

// Japanese. The tournament's and the match's captions stay English on Japanese screens; these are the
// game's own texts.
public sealed partial record GameTexts
{
    /// <summary>
    /// KeyWords is looked up by the engine's key name, case-sensitively: LeftShift shows 左SHIFT,
    /// while Backspace has no entry here and gets its label from ControlBindings. Pad joins the
    /// arrow directly to each name, so DPadUp becomes 十字キー↑ without a space. The strings in
    /// Controls go by position, so exchanging two still compiles but puts a text in the wrong
    /// place. Placeholders may be reordered or skipped: the last of the three binding messages uses
    /// {0}, {3}, {1} and never {2}.
    /// </summary>
    public static readonly GameTexts Japanese = new()
    {
        Language = "Japanese",

        Team = "チーム", Win = "勝", Draw = "分", Lose = "敗", Adv = "得失", Point = "勝点",
        Music = "音楽", Sound = "効果音",
        QuitQuestion = "VOLTAROを終了しますか？", Yes = "はい", No = "いいえ",

        TiltCaption = "傾けて\n操作",
        HintBallCamera = "ボールカメラ", HintGas = "アクセル", HintBrake = "ブレーキ", HintBoost = "ブースト",
        HintHandbrake = "サイドブレーキ", HintReset = "リセット", HintTilt = "傾けて操作", HintSteer = "ハンドル",
        HintWheel = "ハンドルを回す",

        Paused = "ポーズ中", PauseTip = "{0}で再開", Resume = "再開", PauseControls = "操作設定",
        ChooseControls = "操作方法を選んでください", SchemeTilt = "傾き", SchemeButtons = "ボタン", SchemeWheel = "ハンドル",
        KeysOr = " または ", ChooserKeyboard = "キーボードでは、どのモードでも{0}で曲がります",
        FullTime = "試合終了", Next = "次へ", Replay = "リプレイ", ReplayTip = "何かキーを押すと終了",

        Graphics = "グラフィック", Quality = "画質", QualityLow = "低", QualityMedium = "中", QualityHigh = "高",
        RenderScale = "描画解像度", VSync = "垂直同期", FrameCap = "フレーム上限", Fullscreen = "フルスクリーン",
        On = "オン", Off = "オフ", NoCap = "なし", Fps = "{0} fps",
        GraphicsTip = "「高」のアンチエイリアスは次回の起動から、「低」の観客は次の試合から反映されます",
        GraphicsBack = "戻る",

        AdHeadline = "クルマでサッカー。32か国、ひとつのカップ。", AdAction = "ストアで入手",
        AlertTitle = "Game Centerは利用できません", AlertMessage = "プレーヤーがサインインしていません",

        KeyWords = new Dictionary<string, string>
        {
            ["Space"] = "スペース", ["LeftShift"] = "左SHIFT", ["RightShift"] = "右SHIFT", ["LeftControl"] = "左CTRL",
            ["RightControl"] = "右CTRL", ["LeftAlt"] = "左ALT", ["RightAlt"] = "右ALT",
        },
        PadWords = Pad("スタート", "バック", "左スティック", "右スティック", "十字キー"),

        Controls = new(
            "操作設定", "操作", "キーボード", "ゲームパッド",
            "枠をクリックして、キーかボタンを押してください",
            "{0}のキーかボタンを押してください（Escでキャンセル）",
            "{0}を{1}に、{2}を{3}に入れ替えました",
            "{0}を{3}から{1}に移しました",
            "ボタン配置", "リセット", "戻る", "完了",
            "ドラッグで移動、− と + で選んだボタンの大きさを変更", "操作設定",
            new Dictionary<string, string>
            {
                [InputNames.Throttle] = "アクセル", [InputNames.Brake] = "ブレーキ／バック", [InputNames.SteerLeft] = "左に曲がる",
                [InputNames.SteerRight] = "右に曲がる", [InputNames.Handbrake] = "サイドブレーキ", [InputNames.Boost] = "ブースト",
                [InputNames.BallCamera] = "ボールカメラ", [InputNames.ResetRotation] = "向きをリセット",
                [InputNames.ResetPosition] = "位置をリセット", [InputNames.Pause] = "ポーズ",
            }),
    };
}
