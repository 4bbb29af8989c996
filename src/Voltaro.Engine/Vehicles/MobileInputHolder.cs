using Voltaro.Engine.Input;
using Voltaro.Engine.Scenes;

namespace Voltaro.Engine.Vehicles;

/// <summary>
/// The pedal values of the on-screen controls, which those controls set. Reading a value also takes in the
/// keyboard (buttons "Throttle", "Brake", "Handbrake", "Boost"): the larger of the two counts.
/// </summary>
public sealed class MobileInputHolder : Behaviour
{
    private float _throttle, _brake, _handbrake, _steer;
    private bool _boost;

    /// <summary>0..1. Set: the on-screen pedal. Get: that or the keyboard, whichever is more.</summary>
    public float Throttle
    {
        get => Combine(_throttle, InputNames.Throttle);
        set => _throttle = Clamp01(value);
    }

    public float Brake
    {
        get => Combine(_brake, InputNames.Brake);
        set => _brake = Clamp01(value);
    }

    public float Handbrake
    {
        get => Combine(_handbrake, InputNames.Handbrake);
        set => _handbrake = Clamp01(value);
    }

    public bool Boost
    {
        get => _boost || Keyboard(InputNames.Boost);
        set => _boost = value;
    }

    /// <summary>-1..1 from an on-screen control; the match steers through its own input bridge instead.</summary>
    public float Steer
    {
        get => _steer;
        set => _steer = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>The on-screen values alone.</summary>
    public float ScreenThrottle => _throttle;
    public float ScreenBrake => _brake;
    public float ScreenHandbrake => _handbrake;
    public bool ScreenBoost => _boost;

    private float Combine(float screen, string button) => Keyboard(button) ? 1f : screen;

    private bool Keyboard(string button) => IsAttached && Runtime.Input.GetButton(button);

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
