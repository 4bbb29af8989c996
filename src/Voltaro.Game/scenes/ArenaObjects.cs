/*
 * Holds compile-time string constants and no state, so nothing here has to be set up or called in
 * order. A caller passes a constant to a scene lookup and then asks the object found for a
 * component, as the respawn button does with the car and the scheme chooser with the match
 * controller. Both use null-conditional calls, so a name that matches no object makes the click do
 * nothing and raises no error. Being const, each value is copied into the code that uses it, so an
 * assembly built against an old value keeps it until rebuilt.
 */
namespace Voltaro.Game.Scenes;

/// <summary>
/// The names of the objects of the arena scene ("Game") that code outside its builder looks up: the builder, the binding
/// code, the built-in player and the tests share these, so each name is spelled once. The values are a contract.
/// </summary>
public static class ArenaObjects
{
    public const string BallMarker = "Ball Marker";
    public const string Black = "black";
    public const string BtnBallcam = "btn_ballcam";
    public const string BtnBoost = "btn_boost";
    public const string BtnControls = "btn_controls";
    public const string BtnGas = "btn_gas";
    public const string BtnHandbrake = "btn_handbrake";
    public const string BtnLeft = "btn_left";
    public const string BtnNext = "btn_next";
    /// <summary>
    /// The UI kit's tab bar spells the same name as its own literal, so a change here does not
    /// reach it.
    /// </summary>
    public const string BtnPlay = "btn_play";
    public const string BtnTilt = "btn_tilt";
    public const string BtnTouch = "btn_touch";
    public const string BtnWheel = "btn_wheel";
    public const string BtnReplay = "btn_replay";
    public const string BtnRight = "btn_right";
    public const string Canvas = "Canvas";
    public const string Canvas2 = "Canvas2";
    public const string ChaseCar = "Chase Car";
    public const string ChaseCar2 = "Chase Car 2";
    public const string ControlsPanel = "ControlsPanel";
    public const string CurrentBall = "current_ball";
    public const string Endpopup = "Endpopup";
    public const string Flag1 = "Flag1";
    public const string Flag2 = "Flag2";
    /// <summary>
    /// Names the scene object, not the class of the same name; SchemeChoiceClick finds the object
    /// by this and then gets its GameScript component.
    /// </summary>
    public const string GameScript = "GameScript";
    public const string GoalBurst = "Goal Burst";
    public const string HintBallCam = "Hint BallCam";
    public const string HintBrake = "Hint Brake";
    public const string HintGas = "Hint Gas";
    public const string HintHandbrake = "Hint Handbrake";
    public const string HintSteer = "Hint Steer";
    public const string HintTilt = "Hint Tilt";
    public const string LabelBallDistance = "Label - BallDistance";
    public const string LabelGoal = "Label - Goal";
    /// <summary>
    /// Two spaces follow the dash, unlike the other labels; tidying them to one changes the name
    /// looked up.
    /// </summary>
    public const string LabelMatch1 = "Label -  Match1";
    public const string LabelReplay = "Label - Replay";
    public const string LabelReplayScore = "Label - ReplayScore";
    public const string LabelResult = "Label - Result";
    public const string LabelTime = "Label - Time";
    public const string MainCamera = "Main Camera";
    public const string MarkerBody = "Marker Body";
    public const string Match = "Match";
    public const string Match1Flag1 = "Match1_Flag1";
    public const string Match1Flag2 = "Match1_Flag2";
    public const string MatchRecorder = "Match Recorder";
    /// <summary>
    /// RespawnClick finds the player's car by this name to reach its VehicleDebug.
    /// </summary>
    public const string MyCar = "My Car";
    public const string Pause = "pause";
    public const string PauseBox = "Pause Box";
    public const string RacePanel = "RacePanel";
    public const string ReplayBadge = "Replay Badge";
    public const string ReplayCanvas = "ReplayCanvas";
    public const string ReplayShade = "Replay Shade";
    public const string Test = "Test";
    public const string TiltPanel = "TiltPanel";
    public const string TouchPanel = "TouchPanel";
    public const string WheelCanvas = "WheelCanvas";
    public const string WheelPanel = "WheelPanel";
}
