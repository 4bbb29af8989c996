using Voltaro.Game.Texts;

namespace Voltaro.Game.Ui;

/// <summary>The texts of the controls screen and the button layout editor; each language's in texts/.</summary>
public sealed record ControlsTexts(
    string Title, string Action, string Keyboard, string Gamepad, string Idle, string Waiting, string Swapped, string Moved,
    string MoveButtons, string Reset, string Back, string Done, string EditorTip, string Open,
    IReadOnlyDictionary<string, string> Actions)
{
    public static ControlsTexts English => GameTexts.English.Controls;
}
