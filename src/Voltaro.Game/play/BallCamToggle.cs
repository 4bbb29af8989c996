using Voltaro.Engine.Input;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;

namespace Voltaro.Game.Play;

/// <summary>
/// The on-screen ball-camera button beside pause, and the "Ball Camera" input button (C, gamepad Y): switch
/// between the car and the ball camera. The choice is kept in the settings store; the first match shows a
/// hint that names the key.
/// </summary>
public class BallCamToggle : Behaviour, IFrameStep
{
    public const string SettingKey = "BallCamera";
    public const string HintSeenKey = "BallCameraHint";
    // Scaled seconds the first-time hint stays up.
    public const float HintTime = 6f;

    public CameraFollow? Follow { get; set; }
    public Sprite? Icon { get; set; }
    public string CarIcon { get; set; } = "";
    public string BallIcon { get; set; } = "";
    public GameObject? Hint { get; set; }

    private float _hintLeft;

    protected override void OnStart()
    {
        var settings = Runtime.Settings;
        bool on = settings.GetInt(SettingKey, 0) == 1;
        Follow?.SetBallCamera(on, instant: true);
        ShowIcon(on);
        if (Hint == null) return;
        bool first = !settings.HasKey(HintSeenKey);
        Hint.SetActive(first);
        if (!first) return;
        _hintLeft = HintTime;
        settings.SetInt(HintSeenKey, 1);
    }

    public void OnFrame()
    {
        // Frozen (pause, chooser, full time), the camera stands still: the key waits for play.
        if (Time.TimeScale > 0f && Runtime.Input.GetButtonDown(InputNames.BallCamera)) Toggle();
        if (_hintLeft > 0f)
        {
            _hintLeft -= Time.DeltaTime;
            if (_hintLeft <= 0f) Hint?.SetActive(false);
        }
    }

    public void OnClick() => Toggle();

    public void Toggle()
    {
        if (Follow == null) return;
        bool on = !Follow.BallCamera;
        Follow.SetBallCamera(on);
        Runtime.Settings.SetInt(SettingKey, on ? 1 : 0);
        ShowIcon(on);
        _hintLeft = 0f;
        Hint?.SetActive(false);
    }

    private void ShowIcon(bool on)
    {
        if (Icon != null) Icon.SpriteName = on ? BallIcon : CarIcon;
    }
}
