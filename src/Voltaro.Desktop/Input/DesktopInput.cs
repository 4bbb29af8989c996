using System.Numerics;
using Raylib_cs;
using Voltaro.Engine.Input;

namespace Voltaro.Desktop.Input;

/// <summary>Reads keyboard, mouse and the first gamepad into the engine's input model, once before each frame.</summary>
internal sealed class DesktopInput
{
    // Gamepad: stick travel ignored around the centre, and trigger travel (0..1) that counts as pressed.
    private const float StickDeadZone = 0.18f;
    private const float TriggerPressed = 0.3f;
    private const int Pad = 0;

    private readonly TiltStandIn _tilt = new();
    private bool _wasFocused = true;
    // Keys pressed since the last frame, from raylib's queue: a tap released before the frame still counts.
    private readonly bool[] _pressed = new bool[512];

    /// <summary>Once at the start of every frame, before anything reads the keys.</summary>
    public void Poll()
    {
        Array.Clear(_pressed);
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if ((uint)key < (uint)_pressed.Length) _pressed[key] = true;
    }

    /// <summary>Pressed this frame, held or already let go.</summary>
    public bool Pressed(KeyboardKey k) => Raylib.IsKeyPressed(k) || ((uint)k < (uint)_pressed.Length && _pressed[(int)k]);

    public void Update(InputState input, CanvasScaler view, float dt)
    {
        bool pad = Raylib.IsGamepadAvailable(Pad);
        float stickX = pad ? DeadZone(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX)) : 0f;
        float stickY = pad ? DeadZone(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY)) : 0f;
        // raylib reports triggers from -1 (released) to 1 (fully pressed).
        float rt = pad ? (Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) + 1f) / 2f : 0f;
        float lt = pad ? (Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger) + 1f) / 2f : 0f;

        float keys = (Key(KeyboardKey.D) || Key(KeyboardKey.Right) ? 1f : 0f) - (Key(KeyboardKey.A) || Key(KeyboardKey.Left) ? 1f : 0f);
        input.SetAxis(InputNames.Horizontal, Math.Clamp(keys + stickX, -1f, 1f));
        float vkeys = (Key(KeyboardKey.W) || Key(KeyboardKey.Up) ? 1f : 0f) - (Key(KeyboardKey.S) || Key(KeyboardKey.Down) ? 1f : 0f);
        input.SetAxis(InputNames.Vertical, Math.Clamp(vkeys - stickY, -1f, 1f));

        input.SetButton(InputNames.Throttle, Key(KeyboardKey.W) || Key(KeyboardKey.Up) || rt > TriggerPressed || PadButton(pad, GamepadButton.RightFaceDown));
        input.SetButton(InputNames.Brake, Key(KeyboardKey.S) || Key(KeyboardKey.Down) || lt > TriggerPressed);
        input.SetButton(InputNames.Handbrake, Key(KeyboardKey.Space) || PadButton(pad, GamepadButton.RightFaceRight));
        input.SetButton(InputNames.Boost, Key(KeyboardKey.LeftShift) || Key(KeyboardKey.RightShift) || PadButton(pad, GamepadButton.RightFaceLeft));
        input.SetButton(InputNames.ResetRotation, Key(KeyboardKey.R) || PadButton(pad, GamepadButton.LeftTrigger1));
        input.SetButton(InputNames.ResetPosition, Key(KeyboardKey.T) || PadButton(pad, GamepadButton.RightTrigger1));
        input.SetButton(InputNames.Pause, Key(KeyboardKey.Escape) || PadButton(pad, GamepadButton.MiddleRight));
        input.SetButton(InputNames.BallCamera, Key(KeyboardKey.C) || PadButton(pad, GamepadButton.RightFaceUp));

        var mouse = Raylib.GetMousePosition();
        bool mouseOnScreen = Raylib.IsCursorOnScreen();
        input.SetPointer(view.ToCanvas(mouse), Raylib.IsMouseButtonDown(MouseButton.Left));

        float mouseOffset = mouseOnScreen ? (mouse.X - view.WindowWidth / 2f) / (view.WindowWidth / 2f) : 0f;
        input.Acceleration = _tilt.Update(stickX, keys, mouseOffset, mouseOnScreen, dt);

        bool focused = Raylib.IsWindowFocused();
        if (_wasFocused && !focused) input.FocusLost = true;
        _wasFocused = focused;
    }

    // Down now, or tapped since the last frame: a tap reads as down for this one frame.
    private bool Key(KeyboardKey k) => Raylib.IsKeyDown(k) || _pressed[(int)k];

    private static bool PadButton(bool pad, GamepadButton b) => pad && Raylib.IsGamepadButtonDown(Pad, b);

    private static float DeadZone(float v) =>
        MathF.Abs(v) < StickDeadZone ? 0f : MathF.Sign(v) * (MathF.Abs(v) - StickDeadZone) / (1f - StickDeadZone);
}

/// <summary>
/// What a phone's accelerometer would say if the desktop player could tilt it: the gamepad stick, else the
/// steering keys (eased, as a hand tilts), else the mouse's sideways offset from the window centre.
/// </summary>
internal sealed class TiltStandIn
{
    // Full stick, key or mouse travel tilts the imaginary phone this far sideways.
    public const float MaxTiltDegrees = 40f;
    // How fast a held key tilts it (full travel per second) and lets it come back.
    private const float KeyTiltRate = 3f;
    // Mouse offsets beyond this fraction of the half-width count as full tilt.
    private const float MouseFullTravel = 0.8f;

    private float _keyTilt;

    /// <summary>Offsets are -1..1, right positive; the result is in g, x to the right, z out of the screen.</summary>
    public Vector3 Update(float stick, float keys, float mouseOffset, bool mouseOnScreen, float dt)
    {
        float step = KeyTiltRate * MathF.Max(dt, 0f);
        _keyTilt = keys != 0f
            ? Math.Clamp(_keyTilt + MathF.Sign(keys) * step, -1f, 1f)
            : MathF.Abs(_keyTilt) <= step ? 0f : _keyTilt - MathF.Sign(_keyTilt) * step;

        float amount;
        if (stick != 0f) amount = stick;
        else if (keys != 0f || _keyTilt != 0f) amount = _keyTilt;
        else if (mouseOnScreen) amount = Math.Clamp(mouseOffset / MouseFullTravel, -1f, 1f);
        else amount = 0f;
        return Acceleration(amount);
    }

    /// <summary>A phone lying face up and rolled sideways by <paramref name="amount"/> of the full tilt.</summary>
    public static Vector3 Acceleration(float amount)
    {
        float a = Math.Clamp(amount, -1f, 1f) * MaxTiltDegrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a), 0f, -MathF.Cos(a));
    }
}
