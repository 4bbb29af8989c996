using Voltaro.Engine.Input;
using Voltaro.Game.Ui;

namespace Voltaro.Game.Texts;

// Japanese. The tournament's captions stay English on Japanese screens; these are the game's own texts.
public sealed partial record GameTexts
{
    public static readonly GameTexts Japanese = new()
    {
        Language = "Japanese",

        AdHeadline = "クルマでサッカー。32か国、ひとつのカップ。", AdAction = "ストアで入手",
        AlertTitle = "Game Centerは利用できません", AlertMessage = "プレーヤーがサインインしていません",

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
