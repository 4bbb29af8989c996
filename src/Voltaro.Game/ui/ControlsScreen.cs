using System.Numerics;
using Voltaro.Engine;
using Voltaro.Engine.Input;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
using Voltaro.Game.Play;

namespace Voltaro.Game.Ui;

/// <summary>
/// The controls screen: every action with its two keys and two gamepad inputs. A clicked slot waits for the
/// next key or gamepad input and binds it (what held it before takes the slot's old one); Esc cancels the
/// wait, or closes the screen when nothing is waited for.
/// </summary>
public class ControlsScreen : Behaviour, IFrameStep
{
    public ControlsTexts texts = ControlsTexts.English;
    public List<BindingSlot> slots = new();
    public Label? status;
    public GameObject? settings;
    public GameObject? editor;

    private BindingSlot? _waiting;
    private int _shownVersion = -1;

    /// <summary>The slot waiting for a key or button, if any.</summary>
    public BindingSlot? Waiting => _waiting;

    protected override void OnActivated()
    {
        _waiting = null;
        _shownVersion = -1;
        if (status != null) status.Text = texts.Idle;
    }

    public void Wait(BindingSlot slot)
    {
        _waiting = slot;
        if (status != null) status.Text = string.Format(texts.Waiting, texts.Actions[slot.action]);
        Refresh();
    }

    public void OnFrame()
    {
        var input = Runtime.Input;
        var bindings = Runtime.Bindings;
        if (_waiting != null)
        {
            if (input.KeyWentDown == "Escape") Cancel();
            else if (input.KeyWentDown is { } key) Bind(BindingKind.Key, key);
            else if (input.PadWentDown is { } pad) Bind(BindingKind.Pad, pad);
        }
        else if (input.KeyWentDown == "Escape")
        {
            if (editor != null && editor.ActiveSelf) editor.GetComponent<LayoutEditor>()?.Close();
            else Close();
        }
        if (_shownVersion != bindings.Version) Refresh();
    }

    private void Bind(BindingKind kind, string name)
    {
        var slot = _waiting!;
        _waiting = null;
        // A key waited for goes to a key slot, a gamepad input to a gamepad slot: the other kind is ignored.
        if (kind != slot.kind)
        {
            _waiting = slot;
            return;
        }
        var bindings = Runtime.Bindings;
        var before = bindings.Holder(kind, name);
        string given = bindings.Get(slot.action, kind, slot.slot);
        bindings.Rebind(slot.action, kind, slot.slot, name);
        Runtime.Log.Write($"Controls: {slot.action} {(kind == BindingKind.Key ? "key" : "gamepad")} {slot.slot + 1} = {name}");
        if (status != null)
            status.Text = before is { } b && b.Action != slot.action
                ? string.Format(given.Length > 0 ? texts.Swapped : texts.Moved, ControlBindings.Label(kind, name), texts.Actions[slot.action],
                    ControlBindings.Label(kind, given), texts.Actions[b.Action])
                : texts.Idle;
        Refresh();
    }

    public void Cancel()
    {
        _waiting = null;
        if (status != null) status.Text = texts.Idle;
        Refresh();
    }

    public void ResetBindings()
    {
        Runtime.Log.Write("Controls: reset to defaults");
        _waiting = null;
        Runtime.Bindings.ResetToDefaults();
        if (status != null) status.Text = texts.Idle;
        Refresh();
    }

    public void Close()
    {
        Runtime.Log.Write("Controls Screen Close");
        _waiting = null;
        GameObject.SetActive(false);
        settings?.SetActive(true);
    }

    public void OpenEditor()
    {
        _waiting = null;
        editor?.SetActive(true);
    }

    private void Refresh()
    {
        var bindings = Runtime.Bindings;
        _shownVersion = bindings.Version;
        for (int i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            if (s.label == null) continue;
            s.label.Text = ReferenceEquals(s, _waiting) ? "…" : ControlBindings.Label(s.kind, bindings.Get(s.action, s.kind, s.slot));
            if (s.face != null) s.face.SpriteName = ReferenceEquals(s, _waiting) ? WaitingSprite : s.idleSprite;
        }
    }

    private const string WaitingSprite = Voltaro.Game.Art.ArtCatalog.ButtonPrefix + "orange";
}

/// <summary>One slot of the controls screen: clicking it makes the screen wait for a key or button for it.</summary>
public class BindingSlot : Behaviour
{
    public ControlsScreen? screen;
    public string action = InputNames.Throttle;
    public BindingKind kind;
    public int slot;
    public Label? label;
    public Sprite? face;
    public string? idleSprite;

    public void OnClick() => screen?.Wait(this);
}

/// <summary>Opens the controls screen in place of the settings panel.</summary>
public class ControlsScreenClick : Behaviour
{
    public GameObject? screen;
    public GameObject? settings;

    public void OnClick()
    {
        Runtime.Log.Write("Controls Screen Click");
        settings?.SetActive(false);
        screen?.SetActive(true);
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

    public Kind kind;
    public ControlsScreen? screen;
    public LayoutEditor? editor;

    public void OnClick()
    {
        switch (kind)
        {
            case Kind.Back: screen?.Close(); break;
            case Kind.ResetBindings: screen?.ResetBindings(); break;
            case Kind.MoveButtons: screen?.OpenEditor(); break;
            case Kind.EditorDone: editor?.Close(); break;
            case Kind.EditorReset: editor?.ResetLayout(); break;
            case Kind.Smaller: editor?.Resize(-LayoutEditor.ScaleStep); break;
            case Kind.Bigger: editor?.Resize(LayoutEditor.ScaleStep); break;
        }
    }
}

/// <summary>
/// The button layout editor: the movable controls over a picture of the pitch, where the player drags them
/// (kept whole inside the window's safe area) and resizes the one last picked. Every change is stored at once.
/// </summary>
public class LayoutEditor : Behaviour
{
    public const float ScaleStep = 0.1f;

    public List<MovableControl> controls = new();

    private ControlLayout _layout = ControlLayout.CreateDefault();
    private MovableControl? _selected;

    public ControlLayout Layout => _layout;
    public MovableControl? Selected => _selected;

    protected override void OnActivated()
    {
        _layout = ControlLayout.Load(Runtime.Settings, Runtime.Log);
        Runtime.Log.Write("Move Buttons Open");
        Select(null);
        for (int i = 0; i < controls.Count; i++) controls[i].Show(_layout.Get(controls[i].control));
    }

    public void Select(MovableControl? c)
    {
        _selected = c;
        for (int i = 0; i < controls.Count; i++) controls[i].Highlight(ReferenceEquals(controls[i], c));
    }

    /// <summary>Leaves a control where it was dropped: pinned to the safe area's nearest corner.</summary>
    public void Drop(MovableControl c, Vector2 centre)
    {
        var area = Runtime.Ui.SafeArea;
        var place = ControlLayout.Place.At(centre, _layout.Get(c.control).Scale, area);
        _layout.Set(c.control, place);
        c.Show(_layout.Get(c.control));
    }

    public void Resize(float step)
    {
        if (_selected == null) return;
        var place = _layout.Get(_selected.control);
        _layout.Set(_selected.control, place with { Scale = MathF.Round((place.Scale + step) * 10f) / 10f });
        _selected.Show(_layout.Get(_selected.control));
    }

    public void ResetLayout()
    {
        Runtime.Log.Write("Move Buttons Reset");
        _layout.ResetToDefaults();
        Select(null);
        for (int i = 0; i < controls.Count; i++) controls[i].Show(_layout.Get(controls[i].control));
    }

    public void Close()
    {
        Runtime.Log.Write("Move Buttons Close");
        Select(null);
        GameObject.SetActive(false);
    }
}

/// <summary>A control of the layout editor: pressed, it is picked and follows the pointer until let go.</summary>
public class MovableControl : Behaviour, IPointerDownHandler, IPointerUpHandler, IFrameStep
{
    public LayoutEditor? editor;
    public string control = ControlLayout.Gas;

    private bool _held;
    private Vector2 _grab;

    private static readonly Color Idle = new(0.85f, 0.87f, 0.92f, 0.95f);
    private static readonly Color Picked = Color.FromBytes(255, 214, 90);

    public void OnPointerDown()
    {
        _held = true;
        _grab = Runtime.Input.PointerPosition - UiSystem.Place(GameObject).Center;
        editor?.Select(this);
    }

    public void OnPointerUp()
    {
        if (!_held) return;
        _held = false;
        editor?.Drop(this, Centre());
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
        var half = ControlLayout.BoundsOf(control) * (anchor?.Scale ?? 1f) / 2f;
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
        var sprite = GameObject.GetComponent<Sprite>();
        if (sprite != null) sprite.Color = on ? Picked : Idle;
    }
}
