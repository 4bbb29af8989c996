using System.Numerics;

namespace Voltaro.Engine.Input;

/// <summary>Names of the buttons and axes the hosts feed.</summary>
public static class InputNames
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string ResetRotation = "Reset Rotation";
    public const string ResetPosition = "Reset Position";
    public const string Throttle = "Throttle";
    public const string Brake = "Brake";
    public const string Handbrake = "Handbrake";
    public const string Boost = "Boost";
    public const string Pause = "Pause";
    public const string SteerLeft = "Steer Left";
    public const string SteerRight = "Steer Right";
    public const string BallCamera = "Ball Camera";
    public const string SteeringWheel = "steeringWheel";

    // Menu navigation, fed from fixed keys and pad buttons (UiKeys), never rebound.
    public const string UiUp = "UI Up";
    public const string UiDown = "UI Down";
    public const string UiLeft = "UI Left";
    public const string UiRight = "UI Right";
    public const string UiNext = "UI Next";
    public const string UiPrevious = "UI Previous";
    public const string UiAccept = "UI Accept";
    public const string UiCancel = "UI Cancel";
}

/// <summary>
/// The keys and pad inputs that move and press the menus' focus: the same on every screen, apart from the
/// driving bindings (a screen with focusable controls takes them; during play nothing does).
/// </summary>
public static class UiKeys
{
    /// <summary>Shift held with a key: "Shift+Tab".</summary>
    public const string ShiftPrefix = "Shift+";

    public static readonly IReadOnlyList<(string Action, string[] Keys, string[] Pads)> Table =
    [
        (InputNames.UiUp, ["Up"], ["DPadUp", "LStickUp"]),
        (InputNames.UiDown, ["Down"], ["DPadDown", "LStickDown"]),
        (InputNames.UiLeft, ["Left"], ["DPadLeft", "LStickLeft"]),
        (InputNames.UiRight, ["Right"], ["DPadRight", "LStickRight"]),
        (InputNames.UiNext, ["Tab"], ["RB"]),
        (InputNames.UiPrevious, [ShiftPrefix + "Tab"], ["LB"]),
        (InputNames.UiAccept, ["Enter", "KpEnter", "Space"], ["A"]),
        (InputNames.UiCancel, ["Escape", "Backspace"], ["B", "Back"]),
    ];
}

/// <summary>
/// What the devices say this frame. Hosts write it before a frame; behaviours read it.
/// "Went down" flags last exactly one frame.
/// </summary>
public sealed class InputState
{
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _controlAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonState> _buttons = new(StringComparer.Ordinal);

    private sealed class ButtonState
    {
        public bool Held;
        public bool Down;
        public bool Up;
        // Edges written while a frame runs, kept for the next frame.
        public bool DownLate;
        public bool UpLate;
    }

    // Set while a frame runs: a frame system that plays the game writes input then, and the end of that frame
    // must not wipe its presses before the next frame has routed them.
    private bool _inFrame;
    private bool _pressedLate, _releasedLate;

    public float GetAxis(string name) => _axes.TryGetValue(name, out var v) ? v : 0f;

    public void SetAxis(string name, float value) => _axes[name] = Math.Clamp(value, -1f, 1f);

    /// <summary>Axes of on-screen controls, such as the steering wheel.</summary>
    public float GetControlAxis(string name) => _controlAxes.TryGetValue(name, out var v) ? v : 0f;

    public void SetControlAxis(string name, float value) => _controlAxes[name] = Math.Clamp(value, -1f, 1f);

    public bool GetButton(string name) => _buttons.TryGetValue(name, out var b) && b.Held;
    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out var b) && b.Down;
    public bool GetButtonUp(string name) => _buttons.TryGetValue(name, out var b) && b.Up;

    /// <summary>Sets whether a button is held; the frame it goes down (or up) is remembered.</summary>
    public void SetButton(string name, bool held)
    {
        if (!_buttons.TryGetValue(name, out var b))
        {
            b = new ButtonState();
            _buttons[name] = b;
        }
        if (held && !b.Held)
        {
            b.Down = true;
            b.DownLate = _inFrame;
        }
        if (!held && b.Held)
        {
            b.Up = true;
            b.UpLate = _inFrame;
        }
        b.Held = held;
    }

    /// <summary>The device's acceleration in g (x right, y up the screen, z out of it).</summary>
    public Vector3 Acceleration { get; set; } = new(0f, 0f, -1f);

    /// <summary>Pointer position in design-canvas pixels (1280×720, top-left origin).</summary>
    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    public void SetPointer(Vector2 canvasPosition, bool held)
    {
        PointerPosition = canvasPosition;
        if (held && !PointerHeld)
        {
            PointerPressed = true;
            _pressedLate = _inFrame;
        }
        if (!held && PointerHeld)
        {
            PointerReleased = true;
            _releasedLate = _inFrame;
        }
        PointerHeld = held;
    }

    /// <summary>
    /// The key (by its binding name) and the gamepad input that went down this frame, for a screen that waits
    /// for the player to press what they want bound; null when none did.
    /// </summary>
    public string? KeyWentDown { get; set; }
    public string? PadWentDown { get; set; }

    /// <summary>Set by a host when the player moved the mouse this frame (not when the window moved under it).</summary>
    public bool PointerMoved { get; set; }

    /// <summary>Set by a host when the window lost focus this frame.</summary>
    public bool FocusLost { get; set; }

    internal void BeginFrame() => _inFrame = true;

    internal void EndFrame()
    {
        foreach (var b in _buttons.Values)
        {
            b.Down = b.DownLate;
            b.Up = b.UpLate;
            b.DownLate = false;
            b.UpLate = false;
        }
        PointerPressed = _pressedLate;
        PointerReleased = _releasedLate;
        _pressedLate = false;
        _releasedLate = false;
        FocusLost = false;
        PointerMoved = false;
        KeyWentDown = null;
        PadWentDown = null;
        _inFrame = false;
    }
}
