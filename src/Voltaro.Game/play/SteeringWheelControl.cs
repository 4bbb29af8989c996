using System.Numerics;
using Voltaro.Engine.Input;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;

namespace Voltaro.Game.Play;

/// <summary>
/// The on-screen steering wheel: dragging it round turns it, and its turn is the control axis
/// "steeringWheel". Let go, it springs back to the centre. It also shows the keyboard's steering.
/// </summary>
public class SteeringWheelControl : Behaviour, IPointerDownHandler, IPointerUpHandler, IFrameStep
{
    // Degrees of wheel turn for full lock.
    public float MaxAngle { get; set; } = 120f;
    // Degrees per second the wheel springs back when let go.
    public float ReturnSpeed { get; set; } = 540f;

    private bool _held;
    private float _grabPointer;
    private float _grabAngle;
    private float _angle;

    /// <summary>The wheel's turn in degrees, positive clockwise (steering right).</summary>
    public float Angle => _angle;

    public void OnPointerDown()
    {
        _held = true;
        _grabPointer = PointerAngle();
        _grabAngle = _angle;
    }

    public void OnPointerUp() => _held = false;

    protected override void OnDeactivated()
    {
        _held = false;
        _angle = 0f;
        if (IsAttached && !IsDestroyed) Runtime.Input.SetControlAxis(InputNames.SteeringWheel, 0f);
    }

    public void OnFrame()
    {
        var input = Runtime.Input;
        // Scaled time: a frozen match holds the wheel where it is.
        float dt = Time.DeltaTime;
        if (_held && input.PointerHeld)
        {
            float delta = PointerAngle() - _grabPointer;
            // Unwrap so dragging across the bottom of the wheel does not jump a full turn.
            if (delta > 180f) delta -= 360f;
            if (delta < -180f) delta += 360f;
            _angle = Math.Clamp(_grabAngle + delta, -MaxAngle, MaxAngle);
            // Keep turning past half a turn by re-grabbing where the pointer is now.
            _grabPointer = PointerAngle();
            _grabAngle = _angle;
        }
        else
        {
            _held = false;
            float step = ReturnSpeed * dt;
            _angle = MathF.Abs(_angle) <= step ? 0f : _angle - MathF.Sign(_angle) * step;
        }
        input.SetControlAxis(InputNames.SteeringWheel, _angle / MaxAngle);

        float shown = _angle + input.GetAxis(InputNames.Horizontal) * MaxAngle;
        shown = Math.Clamp(shown, -MaxAngle, MaxAngle);
        // Engine UI angles turn counter-clockwise; the wheel turns clockwise for the right.
        Transform.LocalEulerAngles = new Vector3(0f, 0f, -shown);
    }

    /// <summary>The pointer's angle round the wheel's centre: 0 at the top, clockwise positive.</summary>
    private float PointerAngle()
    {
        Vector2 c = UiSystem.RectOf(GameObject).Center;
        Vector2 p = Runtime.Input.PointerPosition - c;
        return MathF.Atan2(p.X, -p.Y) * (180f / MathF.PI);
    }
}
