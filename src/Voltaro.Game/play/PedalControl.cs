using Voltaro.Engine;
using Voltaro.Engine.Input;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
using Voltaro.Engine.Vehicles;

namespace Voltaro.Game.Play;

/// <summary>
/// An on-screen pedal or the boost button: holding it fills its value of the mobile input holder. It lights up
/// while pressed on screen or on the keyboard, so the player sees what the car is being told.
/// </summary>
public class PedalControl : Behaviour, IPointerDownHandler, IPointerUpHandler, IFrameStep
{
    public enum Pedal
    {
        Throttle,
        Brake,
        Handbrake,
        Boost,
    }

    public Pedal Role { get; set; }
    /// <summary>The player's scale for this control (the layout); the press look shrinks it from there.</summary>
    public float Size { get; set; } = 1f;

    // How the pressed pedal looks: a little smaller and brighter.
    public const float PressedScale = 0.9f;
    private static readonly Color IdleTint = new(0.72f, 0.74f, 0.8f, 0.85f);
    private static readonly Color PressedTint = new(1f, 1f, 1f, 1f);

    private MobileInputHolder? _holder;
    private Sprite? _sprite;
    private bool _pressed;

    protected override void OnStart()
    {
        _holder = Runtime.FindObjectOfType<MobileInputHolder>();
        _sprite = GameObject.GetComponent<Sprite>();
    }

    public void OnPointerDown() => Set(true);

    public void OnPointerUp() => Set(false);

    // Hidden while held (pause, end of match): let go, or the car would keep the pedal down.
    protected override void OnDeactivated() => Set(false);

    private void Set(bool pressed)
    {
        _pressed = pressed;
        var holder = _holder ??= Runtime.FindObjectOfType<MobileInputHolder>();
        if (holder == null) return;
        float v = pressed ? 1f : 0f;
        switch (Role)
        {
            case Pedal.Throttle: holder.Throttle = v; break;
            case Pedal.Brake: holder.Brake = v; break;
            case Pedal.Handbrake: holder.Handbrake = v; break;
            case Pedal.Boost: holder.Boost = pressed; break;
        }
    }

    public void OnFrame()
    {
        bool lit = _pressed || Runtime.Input.GetButton(ButtonName);
        float s = (lit ? PressedScale : 1f) * Size;
        Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
        if (_sprite != null) _sprite.Color = lit ? PressedTint : IdleTint;
    }

    private string ButtonName => Role switch
    {
        Pedal.Throttle => InputNames.Throttle,
        Pedal.Brake => InputNames.Brake,
        Pedal.Handbrake => InputNames.Handbrake,
        _ => InputNames.Boost,
    };
}
