using System.Globalization;
using System.Numerics;
using Voltaro.Engine;
using Voltaro.Engine.Input;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
using Voltaro.Game.Play;
using Voltaro.Game.Texts;

namespace Voltaro.Game.Ui;

/// <summary>
/// The controls screen: every action with its two keys and two gamepad inputs. A clicked slot waits for the
/// next key or gamepad input and binds it (what held it before takes the slot's old one); Esc cancels the
/// wait. While a slot waits the screen reads the keys itself, so the focus stands still.
/// </summary>
public class ControlsScreen : Behaviour, IFrameStep
{
    public ControlsTexts Texts { get; set; } = ControlsTexts.English;
    // Names the keys and pad buttons in the screen's language.
    public GameTexts Words { get; set; } = GameTexts.English;
    public List<BindingSlot> Slots { get; set; } = new();
    public Label? Status { get; set; }
    public GameObject? Settings { get; set; }
    public GameObject? Editor { get; set; }

    private BindingSlot? _waiting;
    private long _waitFrame = -1;
    private int _shownVersion = -1;

    /// <summary>The slot waiting for a key or button, if any.</summary>
    public BindingSlot? Waiting => _waiting;

    protected override void OnActivated()
    {
        SetWaiting(null);
        _shownVersion = -1;
        if (Status != null) Status.Text = Texts.Idle;
    }

    public void Wait(BindingSlot slot)
    {
        SetWaiting(slot);
        // The key or button that pressed the slot is not the one to bind.
        _waitFrame = Runtime.Time.FrameCount;
        if (Status != null) Status.Text = string.Format(CultureInfo.InvariantCulture, Texts.Waiting, Texts.Actions[slot.ActionName]);
        Refresh();
    }

    public void OnFrame()
    {
        var input = Runtime.Input;
        var bindings = Runtime.Bindings;
        if (_waiting != null && Runtime.Time.FrameCount != _waitFrame)
        {
            if (input.KeyWentDown == "Escape") Cancel();
            else if (input.KeyWentDown is { } key) Bind(BindingKind.Key, key);
            else if (input.PadWentDown is { } pad) Bind(BindingKind.Pad, pad);
        }
        if (_shownVersion != bindings.Version) Refresh();
    }

    private void Bind(BindingKind kind, string name)
    {
        var slot = _waiting!;
        // A key waited for goes to a key slot, a gamepad input to a gamepad slot: the other kind is ignored.
        if (kind != slot.Kind) return;
        SetWaiting(null);
        var bindings = Runtime.Bindings;
        var before = bindings.Holder(kind, name);
        string given = bindings.Get(slot.ActionName, kind, slot.Slot);
        bindings.Rebind(slot.ActionName, kind, slot.Slot, name);
        Runtime.Log.Write($"Controls: {slot.ActionName} {(kind == BindingKind.Key ? "key" : "gamepad")} {slot.Slot + 1} = {name}");
        if (Status != null)
            Status.Text = before is { } b && b.Action != slot.ActionName
                ? string.Format(CultureInfo.InvariantCulture, given.Length > 0 ? Texts.Swapped : Texts.Moved, Words.KeyLabel(kind, name),
                    Texts.Actions[slot.ActionName], Words.KeyLabel(kind, given), Texts.Actions[b.Action])
                : Texts.Idle;
        Refresh();
    }

    public void Cancel()
    {
        SetWaiting(null);
        if (Status != null) Status.Text = Texts.Idle;
        Refresh();
    }

    public void ResetBindings()
    {
        Runtime.Log.Write("Controls: reset to defaults");
        SetWaiting(null);
        Runtime.Bindings.ResetToDefaults();
        if (Status != null) Status.Text = Texts.Idle;
        Refresh();
    }

    public void Close()
    {
        Runtime.Log.Write("Controls Screen Close");
        SetWaiting(null);
        GameObject.SetActive(false);
        Settings?.SetActive(true);
    }

    public void OpenEditor()
    {
        SetWaiting(null);
        Editor?.SetActive(true);
    }

    private void SetWaiting(BindingSlot? slot)
    {
        _waiting = slot;
        var scope = GameObject.GetComponent<FocusScope>();
        if (scope != null) scope.Capturing = slot != null;
    }

    private void Refresh()
    {
        var bindings = Runtime.Bindings;
        _shownVersion = bindings.Version;
        for (int i = 0; i < Slots.Count; i++)
        {
            var s = Slots[i];
            if (s.Label == null) continue;
            s.Label.Text = ReferenceEquals(s, _waiting) ? "…" : Words.KeyLabel(s.Kind, bindings.Get(s.ActionName, s.Kind, s.Slot));
            if (s.Face != null) s.Face.SpriteName = ReferenceEquals(s, _waiting) ? WaitingSprite : s.IdleSprite;
        }
    }

    private const string WaitingSprite = Voltaro.Game.Art.ArtCatalog.ButtonPrefix + "orange";
}

/// <summary>One slot of the controls screen: clicking it makes the screen wait for a key or button for it.</summary>
public class BindingSlot : Behaviour
{
    public ControlsScreen? Screen { get; set; }
    public string ActionName { get; set; } = InputNames.Throttle;
    public BindingKind Kind { get; set; }
    public int Slot { get; set; }
    public Label? Label { get; set; }
    public Sprite? Face { get; set; }
    public string? IdleSprite { get; set; }

    public void OnClick() => Screen?.Wait(this);
}

/// <summary>Opens the controls screen in place of the settings panel.</summary>
public class ControlsScreenClick : Behaviour
{
    public GameObject? Screen { get; set; }
    public GameObject? Settings { get; set; }

    public void OnClick()
    {
        Runtime.Log.Write("Controls Screen Click");
        Settings?.SetActive(false);
        Screen?.SetActive(true);
    }
}

/// <summary>A button of the controls screen or the layout editor: which of their operations it runs.</summary>
public class ControlsButton : Behaviour
{
    public enum Kind
    {
        Back,
        ResetBindings,
        MoveButtons,
        EditorDone,
        EditorReset,
        Smaller,
        Bigger,
    }

    public Kind Operation { get; set; }
    public ControlsScreen? Screen { get; set; }
    public LayoutEditor? Editor { get; set; }

    public void OnClick()
    {
        switch (Operation)
        {
            case Kind.Back: Screen?.Close(); break;
            case Kind.ResetBindings: Screen?.ResetBindings(); break;
            case Kind.MoveButtons: Screen?.OpenEditor(); break;
            case Kind.EditorDone: Editor?.Close(); break;
            case Kind.EditorReset: Editor?.ResetLayout(); break;
            case Kind.Smaller: Editor?.Resize(-LayoutEditor.ScaleStep); break;
            case Kind.Bigger: Editor?.Resize(LayoutEditor.ScaleStep); break;
        }
    }
}

/// <summary>
/// The button layout editor: the movable controls over a picture of the pitch, where the player drags them
/// (kept whole inside the window's safe area) and resizes the one last picked. Every change is stored at once.
/// From the keyboard or pad: accept on a control picks it, the arrows move it, accept or cancel puts it down.
/// </summary>
public class LayoutEditor : Behaviour
{
    public const float ScaleStep = 0.1f;
    /// <summary>How far an arrow key moves a picked control, in canvas pixels.</summary>
    public const float NudgeStep = 12f;
    public const string MovablePrefix = "Move ";

    public List<MovableControl> Controls { get; set; } = new();

    private ControlLayout _layout = ControlLayout.CreateDefault();
    private MovableControl? _selected;

    public ControlLayout Layout => _layout;
    public MovableControl? Selected => _selected;

    protected override void OnActivated()
    {
        _layout = ControlLayout.Load(Runtime.Settings, Runtime.Log);
        Runtime.Log.Write("Move Buttons Open");
        Select(null);
        // Only what the chosen scheme puts on screen: its steering controls and the ones every scheme has.
        string scheme = Runtime.Settings.GetString(GameScript.MobileControlTypeKey);
        for (int i = 0; i < Controls.Count; i++)
        {
            Controls[i].GameObject.SetActive(ControlLayout.ShownUnder(Controls[i].Control, scheme));
            Controls[i].Show(_layout.Get(Controls[i].Control));
        }
    }

    /// <summary>Moves a control by an offset on the canvas, as a drag there would.</summary>
    public void Nudge(MovableControl c, Vector2 by) => Drop(c, _layout.CentreIn(c.Control, Runtime.Ui.SafeArea) + by);

    public void Select(MovableControl? c)
    {
        _selected = c;
        for (int i = 0; i < Controls.Count; i++) Controls[i].Highlight(ReferenceEquals(Controls[i], c));
    }

    /// <summary>Leaves a control where it was dropped: pinned to the safe area's nearest corner.</summary>
    public void Drop(MovableControl c, Vector2 centre)
    {
        var area = Runtime.Ui.SafeArea;
        var place = ControlLayout.Place.At(centre, _layout.Get(c.Control).Scale, area);
        _layout.Set(c.Control, place);
        c.Show(_layout.Get(c.Control));
    }

    public void Resize(float step)
    {
        if (_selected == null) return;
        var place = _layout.Get(_selected.Control);
        _layout.Set(_selected.Control, place with { Scale = MathF.Round((place.Scale + step) * 10f) / 10f });
        _selected.Show(_layout.Get(_selected.Control));
    }

    public void ResetLayout()
    {
        Runtime.Log.Write("Move Buttons Reset");
        _layout.ResetToDefaults();
        Select(null);
        for (int i = 0; i < Controls.Count; i++) Controls[i].Show(_layout.Get(Controls[i].Control));
    }

    public void Close()
    {
        Runtime.Log.Write("Move Buttons Close");
        Select(null);
        GameObject.SetActive(false);
    }
}

/// <summary>A control of the layout editor: pressed, it is picked and follows the pointer until let go.</summary>
public class MovableControl : Behaviour, IPointerDownHandler, IPointerUpHandler, IFrameStep, IFocusKeys
{
    public LayoutEditor? Editor { get; set; }
    public string Control { get; set; } = ControlLayout.Gas;

    private bool _held;
    private Vector2 _grab;

    /// <summary>The outline and handles shown while this control is the one picked.</summary>
    public GameObject? Picked { get; set; }

    // Picked with the keyboard or pad: the arrows move it until accept or cancel lets it go.
    private bool _grabbed;

    public bool IsGrabbed => _grabbed;

    public bool OnFocusKey(FocusKey key)
    {
        if (!_grabbed)
        {
            if (key != FocusKey.Accept) return false;
            Editor?.Select(this);
            _grabbed = true;
            return true;
        }
        switch (key)
        {
            case FocusKey.Up: Editor?.Nudge(this, new Vector2(0f, -LayoutEditor.NudgeStep)); return true;
            case FocusKey.Down: Editor?.Nudge(this, new Vector2(0f, LayoutEditor.NudgeStep)); return true;
            case FocusKey.Left: Editor?.Nudge(this, new Vector2(-LayoutEditor.NudgeStep, 0f)); return true;
            case FocusKey.Right: Editor?.Nudge(this, new Vector2(LayoutEditor.NudgeStep, 0f)); return true;
            case FocusKey.Accept:
            case FocusKey.Cancel:
                _grabbed = false;
                return true;
            default:
                _grabbed = false;
                return false;
        }
    }

    protected override void OnDeactivated() => _grabbed = false;

    public void OnPointerDown()
    {
        _held = true;
        _grab = Runtime.Input.PointerPosition - UiSystem.Place(GameObject).Center;
        Editor?.Select(this);
    }

    public void OnPointerUp()
    {
        if (!_held) return;
        _held = false;
        Editor?.Drop(this, Centre());
    }

    public void OnFrame()
    {
        if (!_held) return;
        if (!Runtime.Input.PointerHeld)
        {
            OnPointerUp();
            return;
        }
        var c = Centre();
        Transform.LocalPosition = new Vector3(c.X, c.Y, 0f);
        // Follow the pointer for this frame without the anchor pulling it back.
        var anchor = GameObject.GetComponent<SafeAreaAnchor>();
        if (anchor != null)
        {
            var place = ControlLayout.Place.At(c, anchor.Scale, Runtime.Ui.SafeArea);
            anchor.Anchor = place.Anchor;
            anchor.Offset = place.Offset;
        }
    }

    private Vector2 Centre()
    {
        var anchor = GameObject.GetComponent<SafeAreaAnchor>();
        var half = ControlLayout.BoundsOf(Control) * (anchor?.Scale ?? 1f) / 2f;
        return SafeAreaAnchor.Inside(Runtime.Input.PointerPosition - _grab, half, Runtime.Ui.SafeArea);
    }

    public void Show(ControlLayout.Place place)
    {
        var anchor = GameObject.GetComponent<SafeAreaAnchor>();
        if (anchor != null)
        {
            anchor.Anchor = place.Anchor;
            anchor.Offset = place.Offset;
            anchor.Scale = place.Scale;
            anchor.Apply();
        }
        Transform.LocalScale = new Vector3(place.Scale, place.Scale, 1f);
    }

    public void Highlight(bool on)
    {
        Picked?.SetActive(on);
        if (!on) _grabbed = false;
    }
}
