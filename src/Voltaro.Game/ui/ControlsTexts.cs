/*
 * Holds three complete sets of interface strings as shared static records and picks one by
 * language name through For. The arguments are positional and nearly all strings, so two texts in
 * the wrong order still compile and simply show up in the wrong place. Texts with numbered
 * placeholders are templates for the caller to fill, and each translation may order or omit the
 * numbers as its grammar needs. Action labels are looked up by InputNames constants, and the three
 * dictionaries carry the same ten keys, so a new action needs an entry in each.
 */
using Voltaro.Engine.Input;

namespace Voltaro.Game.Ui;

/// <summary>The texts of the controls screen and the button layout editor, in English, Turkish and Japanese.</summary>
public sealed record ControlsTexts(
    string Title, string Action, string Keyboard, string Gamepad, string Idle, string Waiting, string Swapped, string Moved,
    string MoveButtons, string Reset, string Back, string Done, string EditorTip, string Open,
    IReadOnlyDictionary<string, string> Actions)
{
    /// <summary>
    /// Moved skips {2} but keeps {3}, so both templates take the same four arguments. With K,
    /// BOOST, an unused third value and PAUSE, it reads "K now on BOOST, taken from PAUSE".
    /// </summary>
    public static readonly ControlsTexts English = new(
        "CONTROLS", "ACTION", "KEYBOARD", "GAMEPAD",
        "Click a slot, then press a key or a gamepad button",
        "Press a key or a button for {0}   (Esc cancels)",
        // A key taken from another action: the two swap ({0} the key, {1} its new action, {2} the key given
        // back, {3} the action that holds it now); or, when the slot was empty, the other action loses it.
        "{0} now on {1}, {2} now on {3}",
        "{0} now on {1}, taken from {3}",
        "MOVE BUTTONS", "RESET", "BACK", "DONE",
        "Drag a control to move it; − and + resize the one you picked", "CONTROLS",
        new Dictionary<string, string>
        {
            [InputNames.Throttle] = "THROTTLE", [InputNames.Brake] = "BRAKE / REVERSE", [InputNames.SteerLeft] = "STEER LEFT",
            [InputNames.SteerRight] = "STEER RIGHT", [InputNames.Handbrake] = "HAND BRAKE", [InputNames.Boost] = "BOOST",
            [InputNames.BallCamera] = "BALL CAMERA", [InputNames.ResetRotation] = "RESET ROTATION",
            [InputNames.ResetPosition] = "RESET POSITION", [InputNames.Pause] = "PAUSE",
        });

    public static readonly ControlsTexts Turkish = new(
        "KONTROLLER", "EYLEM", "KLAVYE", "OYUN KOLU",
        "Bir kutuya tıkla, sonra bir tuşa ya da kol düğmesine bas",
        "{0} için bir tuşa ya da düğmeye bas   (Esc vazgeçer)",
        "{0} artık {1}, {2} artık {3}",
        "{0} artık {1}, {3} tuşsuz kaldı",
        "TUŞLARI TAŞI", "SIFIRLA", "GERİ", "TAMAM",
        "Taşımak için sürükle; − ve + seçtiğin tuşu büyütüp küçültür", "KONTROLLER",
        new Dictionary<string, string>
        {
            [InputNames.Throttle] = "GAZ", [InputNames.Brake] = "FREN / GERİ", [InputNames.SteerLeft] = "SOLA DÖN",
            [InputNames.SteerRight] = "SAĞA DÖN", [InputNames.Handbrake] = "EL FRENİ", [InputNames.Boost] = "NİTRO",
            [InputNames.BallCamera] = "TOP KAMERASI", [InputNames.ResetRotation] = "DÜZELT",
            [InputNames.ResetPosition] = "YERİNE KOY", [InputNames.Pause] = "DURAKLAT",
        });

    /// <summary>
    /// Word order differs here: Moved names the losing action {3} before the new one {1}, so
    /// arguments must be matched by number, not by where they appear in the sentence.
    /// </summary>
    public static readonly ControlsTexts Japanese = new(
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
        });

    /// <summary>
    /// The match is exact and case-sensitive, so null, "turkish" or an unlisted language gets
    /// English. Callers receive the shared instance, not a copy.
    /// </summary>
    public static ControlsTexts For(string? language) => language switch
    {
        "Turkish" => Turkish,
        "Japanese" => Japanese,
        _ => English,
    };
}
