using System.Numerics;
using Raylib_cs;
using Voltaro.Engine.Input;

namespace Voltaro.Desktop.Input;

/// <summary>
/// Reads keyboard, mouse and the first gamepad into the engine's input model, once before each frame; the
/// player's bindings say which keys and gamepad inputs hold which action.
/// </summary>
internal sealed class DesktopInput
{
    // Gamepad: stick travel ignored around the centre, and trigger travel (0..1) that counts as pressed.
    private const float StickDeadZone = 0.18f;
    private const float TriggerPressed = 0.3f;
    // How far a gamepad input must go to be taken when the controls screen waits for one.
    private const float PadCaptured = 0.6f;
    private const int Pad = 0;

    // Window pixels the mouse must travel in a frame to count as the player using it.
    private const float MouseMoved = 2f;

    private readonly TiltStandIn _tilt = new();
    private Vector2 _lastMouse;
    private bool _shiftBefore;
    private int _framesSeen;
    private bool _wasFocused = true;
    // Keys pressed since the last frame, from raylib's queue: a tap released before the frame still counts.
    private readonly bool[] _pressed = new bool[512];
    private readonly bool[] _keyHeld = new bool[ControlBindings.Actions.Count];
    private readonly float[] _padValue = new float[ControlBindings.Actions.Count];
    private readonly float[] _padNow = new float[PadInputs.Length];
    private readonly float[] _padBefore = new float[PadInputs.Length];

    /// <summary>Once at the start of every frame, before anything reads the keys.</summary>
    public void Poll()
    {
        Array.Clear(_pressed);
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if ((uint)key < (uint)_pressed.Length) _pressed[key] = true;
    }

    /// <summary>Pressed this frame, held or already let go.</summary>
    public bool Pressed(KeyboardKey k) => Raylib.IsKeyPressed(k) || ((uint)k < (uint)_pressed.Length && _pressed[(int)k]);

    public void Update(InputState input, ControlBindings bindings, CanvasScaler view, float dt)
    {
        bool pad = Raylib.IsGamepadAvailable(Pad);
        ReadPad(pad);

        // Each action is held by any of its keys, or by its gamepad inputs as far as they are pushed.
        for (int a = 0; a < ControlBindings.Actions.Count; a++)
        {
            string action = ControlBindings.Actions[a];
            bool key = false;
            float padValue = 0f;
            for (int s = 0; s < ControlBindings.Slots; s++)
            {
                key |= Key(bindings.Get(action, BindingKind.Key, s));
                padValue = MathF.Max(padValue, PadValue(bindings.Get(action, BindingKind.Pad, s)));
            }
            _keyHeld[a] = key;
            _padValue[a] = padValue;
            input.SetButton(action, key || padValue > TriggerPressed);
        }

        float keys = KeyAxis(InputNames.SteerRight) - KeyAxis(InputNames.SteerLeft);
        float stickX = PadAxis(InputNames.SteerRight) - PadAxis(InputNames.SteerLeft);
        input.SetAxis(InputNames.Horizontal, Math.Clamp(keys + stickX, -1f, 1f));
        float vertical = MathF.Max(KeyAxis(InputNames.Throttle), PadAxis(InputNames.Throttle))
            - MathF.Max(KeyAxis(InputNames.Brake), PadAxis(InputNames.Brake));
        input.SetAxis(InputNames.Vertical, Math.Clamp(vertical, -1f, 1f));

        FeedMenuKeys(input);

        input.KeyWentDown = FirstKeyDown();
        input.PadWentDown = FirstPadDown();

        var mouse = Raylib.GetMousePosition();
        bool mouseOnScreen = Raylib.IsCursorOnScreen();
        // The player moving the mouse over the window; the first frames only learn where it is.
        if (_framesSeen < 3) _framesSeen++;
        else if (mouseOnScreen && Vector2.DistanceSquared(mouse, _lastMouse) > MouseMoved * MouseMoved) input.PointerMoved = true;
        _lastMouse = mouse;
        input.SetPointer(view.ToCanvas(mouse), Raylib.IsMouseButtonDown(MouseButton.Left));

        float mouseOffset = mouseOnScreen ? (mouse.X - view.WindowWidth / 2f) / (view.WindowWidth / 2f) : 0f;
        input.Acceleration = _tilt.Update(stickX, keys, mouseOffset, mouseOnScreen, dt);

        bool focused = Raylib.IsWindowFocused();
        if (_wasFocused && !focused) input.FocusLost = true;
        _wasFocused = focused;
    }

    // The menus' fixed keys and pad inputs; a stick pushed this far counts as a direction.
    private const float PadNavigates = 0.5f;

    // The table's keys split once into the key and whether Shift goes with it (Tab alone forward, Shift+Tab back).
    private static readonly (string Action, (string Key, bool Shift, bool Unshifted)[] Keys, string[] Pads)[] MenuKeys =
        UiKeys.Table.Select(r => (r.Action, r.Keys.Select(ParseMenuKey).ToArray(), r.Pads)).ToArray();

    private static (string, bool, bool) ParseMenuKey(string k)
    {
        bool shift = k.StartsWith(UiKeys.ShiftPrefix, StringComparison.Ordinal);
        string key = shift ? k[UiKeys.ShiftPrefix.Length..] : k;
        bool shiftedElsewhere = !shift && UiKeys.Table.Any(r => r.Keys.Contains(UiKeys.ShiftPrefix + key));
        return (key, shift, shiftedElsewhere);
    }

    private void FeedMenuKeys(InputState input)
    {
        // Held, tapped since the last frame, or held then: a quick Shift+Tab may lift Shift before the frame that sees Tab.
        bool shiftNow = Key("LeftShift") || Key("RightShift");
        bool shift = shiftNow || _shiftBefore;
        _shiftBefore = shiftNow;
        for (int i = 0; i < MenuKeys.Length; i++)
        {
            var (action, keys, pads) = MenuKeys[i];
            bool held = false;
            for (int k = 0; k < keys.Length; k++)
            {
                var (key, wantsShift, unshifted) = keys[k];
                if (Key(key) && (wantsShift ? shift : !(unshifted && shift))) held = true;
            }
            for (int p = 0; p < pads.Length; p++)
                if (PadValue(pads[p]) > PadNavigates) held = true;
            input.SetButton(action, held);
        }
    }

    private float KeyAxis(string action) => _keyHeld[IndexOf(action)] ? 1f : 0f;

    private float PadAxis(string action) => _padValue[IndexOf(action)];

    private static int IndexOf(string action)
    {
        var actions = ControlBindings.Actions;
        for (int i = 0; i < actions.Count; i++)
            if (ReferenceEquals(actions[i], action) || actions[i] == action) return i;
        return -1;
    }

    // Down now, or tapped since the last frame: a tap reads as down for this one frame.
    private bool Key(string name)
    {
        int code = KeyNames.Code(name);
        return code != 0 && (Raylib.IsKeyDown((KeyboardKey)code) || ((uint)code < (uint)_pressed.Length && _pressed[code]));
    }

    private string? FirstKeyDown()
    {
        for (int code = 0; code < _pressed.Length; code++)
            if (_pressed[code] && KeyNames.NameOf(code) is { } name && !KeyNames.Reserved.Contains(name)) return name;
        return null;
    }

    // Every gamepad input the bindings can name, as a value 0..1 this frame and the last.
    private void ReadPad(bool pad)
    {
        Array.Copy(_padNow, _padBefore, _padNow.Length);
        for (int i = 0; i < PadInputs.Length; i++) _padNow[i] = pad ? PadInputs[i].Read() : 0f;
    }

    private float PadValue(string name)
    {
        if (name.Length == 0) return 0f;
        for (int i = 0; i < PadInputs.Length; i++)
            if (PadInputs[i].Name == name) return _padNow[i];
        return 0f;
    }

    private string? FirstPadDown()
    {
        for (int i = 0; i < PadInputs.Length; i++)
            if (_padNow[i] > PadCaptured && _padBefore[i] <= PadCaptured) return PadInputs[i].Name;
        return null;
    }

    private readonly record struct PadInput(string Name, Func<float> Read);

    private static PadInput Button(string name, GamepadButton b) => new(name, () => Raylib.IsGamepadButtonDown(Pad, b) ? 1f : 0f);

    // raylib reports triggers from -1 (released) to 1 (fully pressed).
    private static PadInput Trigger(string name, GamepadAxis axis) => new(name, () => (Raylib.GetGamepadAxisMovement(Pad, axis) + 1f) / 2f);

    private static PadInput Stick(string name, GamepadAxis axis, float sign) =>
        new(name, () => MathF.Max(0f, sign * DeadZone(Raylib.GetGamepadAxisMovement(Pad, axis))));

    private static readonly PadInput[] PadInputs =
    [
        Button("A", GamepadButton.RightFaceDown), Button("B", GamepadButton.RightFaceRight),
        Button("X", GamepadButton.RightFaceLeft), Button("Y", GamepadButton.RightFaceUp),
        Button("LB", GamepadButton.LeftTrigger1), Button("RB", GamepadButton.RightTrigger1),
        Trigger("LT", GamepadAxis.LeftTrigger), Trigger("RT", GamepadAxis.RightTrigger),
        Button("Back", GamepadButton.MiddleLeft), Button("Start", GamepadButton.MiddleRight),
        Button("LS", GamepadButton.LeftThumb), Button("RS", GamepadButton.RightThumb),
        Button("DPadUp", GamepadButton.LeftFaceUp), Button("DPadDown", GamepadButton.LeftFaceDown),
        Button("DPadLeft", GamepadButton.LeftFaceLeft), Button("DPadRight", GamepadButton.LeftFaceRight),
        Stick("LStickLeft", GamepadAxis.LeftX, -1f), Stick("LStickRight", GamepadAxis.LeftX, 1f),
        Stick("LStickUp", GamepadAxis.LeftY, -1f), Stick("LStickDown", GamepadAxis.LeftY, 1f),
        Stick("RStickLeft", GamepadAxis.RightX, -1f), Stick("RStickRight", GamepadAxis.RightX, 1f),
        Stick("RStickUp", GamepadAxis.RightY, -1f), Stick("RStickDown", GamepadAxis.RightY, 1f),
    ];

    /// <summary>The names the desktop reads, for checking them against the bindings' list.</summary>
    internal static IEnumerable<string> PadInputNames => PadInputs.Select(p => p.Name);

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
