// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;

namespace Voltaro.Game.Play;

/// <summary>An on-screen turn button whose output ramps up while held and back down when let go.</summary>
public class RaceButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IFrameStep
{
    public float inputValue;
    public float inputSensitivity = 0.5f;
    public bool buttonPressed;

    public void OnPointerDown() => buttonPressed = true;

    public void OnPointerUp() => buttonPressed = false;

    public void OnFrame()
    {
        // Scaled frame time: the value holds still while the match is frozen.
        float step = Time.DeltaTime * inputSensitivity;
        inputValue += buttonPressed ? step : -step;
        inputValue = Math.Clamp(inputValue, 0f, 1f);
    }

    // A button hidden while held (pause, end of match) would otherwise stay pressed.
    protected override void OnDeactivated() => buttonPressed = false;
}
