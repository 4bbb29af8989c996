using System.Collections.ObjectModel;
using Voltaro.Engine.Input;
using Voltaro.Game.Ui;

namespace Voltaro.Game.Texts;

// English: every text the game writes itself, with its English value. A new word is one line here; the other
// languages show it in English until their own file gives it.
public sealed partial record GameTexts
{
    public static readonly GameTexts English = new();

    // ---- menu: group table heads, settings, the quit question
    public string Team { get; init; } = "TEAM";
    public string Win { get; init; } = "W";
    public string Draw { get; init; } = "D";
    public string Lose { get; init; } = "L";
    public string Adv { get; init; } = "GD";
    public string Point { get; init; } = "PTS";
    public string Music { get; init; } = "MUSIC";
    public string Sound { get; init; } = "SOUND";
    public string QuitQuestion { get; init; } = "Quit VOLTARO?";
    public string Yes { get; init; } = "YES";
    public string No { get; init; } = "NO";

    // ---- match: driving controls and their kickoff hints
    public string TiltCaption { get; init; } = "TILT TO\nSTEER";
    public string HintBallCamera { get; init; } = "BALL CAMERA";
    public string HintGas { get; init; } = "GAS";
    public string HintBrake { get; init; } = "BRAKE";
    public string HintBoost { get; init; } = "BOOST";
    public string HintHandbrake { get; init; } = "HAND BRAKE";
    public string HintReset { get; init; } = "RESET";
    public string HintTilt { get; init; } = "TILT TO STEER";
    public string HintSteer { get; init; } = "STEER";
    public string HintWheel { get; init; } = "TURN THE WHEEL";

    // ---- match: pause, the control chooser, the end popup, replays
    public string Paused { get; init; } = "PAUSED";
    // {0}: the pause key.
    public string PauseTip { get; init; } = "{0} to resume";
    public string Resume { get; init; } = "RESUME";
    public string PauseControls { get; init; } = "CONTROLS";
    public string ChooseControls { get; init; } = "CHOOSE YOUR CONTROLS";
    public string SchemeTilt { get; init; } = "TILT";
    public string SchemeButtons { get; init; } = "BUTTONS";
    public string SchemeWheel { get; init; } = "WHEEL";
    // Between the two sets of steering keys: "A / D or ← / →".
    public string KeysOr { get; init; } = " or ";
    // {0}: the steering keys.
    public string ChooserKeyboard { get; init; } = "On a keyboard, {0} steer in every mode";
    public string FullTime { get; init; } = "FULL TIME";
    public string Next { get; init; } = "NEXT";
    public string Replay { get; init; } = "REPLAY";
    public string ReplayTip { get; init; } = "Press any key to end";

    // ---- the graphics settings
    public string Graphics { get; init; } = "GRAPHICS";
    public string Quality { get; init; } = "QUALITY";
    public string QualityLow { get; init; } = "LOW";
    public string QualityMedium { get; init; } = "MEDIUM";
    public string QualityHigh { get; init; } = "HIGH";
    public string RenderScale { get; init; } = "RENDER SCALE";
    public string VSync { get; init; } = "VSYNC";
    public string FrameCap { get; init; } = "FRAME CAP";
    public string Fullscreen { get; init; } = "FULLSCREEN";
    public string On { get; init; } = "ON";
    public string Off { get; init; } = "OFF";
    public string NoCap { get; init; } = "NONE";
    // {0}: frames a second.
    public string Fps { get; init; } = "{0} FPS";
    public string GraphicsTip { get; init; } = "HIGH smooths edges from the next start; LOW draws a plain crowd from the next match";
    public string GraphicsBack { get; init; } = "BACK";

    // ---- the game's own ad, and the alert when the leaderboard cannot be shown
    public string AdHeadline { get; init; } = "Football with cars. 32 nations, one cup.";
    public string AdAction { get; init; } = "Get it on the store";
    public string AlertTitle { get; init; } = "Game Center Unavailable";
    public string AlertMessage { get; init; } = "Player is not signed in";

    // ---- key and pad button names, by the binding's name ("Space", "LStickUp"); the engine's faces otherwise
    public IReadOnlyDictionary<string, string> KeyWords { get; init; } = ReadOnlyDictionary<string, string>.Empty;
    public IReadOnlyDictionary<string, string> PadWords { get; init; } = ReadOnlyDictionary<string, string>.Empty;

    // ---- the controls screen and the button layout editor
    public ControlsTexts Controls { get; init; } = new(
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
}
