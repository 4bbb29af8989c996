using System.Numerics;
using Voltaro.Engine.Input;
using Voltaro.Engine.Scenes;

namespace Voltaro.Engine.Ui;

/// <summary>What a navigation press asks of the focus.</summary>
public enum FocusKey
{
    None,
    Up,
    Down,
    Left,
    Right,
    Next,
    Previous,
    Accept,
    Cancel,
}

/// <summary>A focused control that takes some presses itself before the focus moves or presses (a picked control that arrows nudge).</summary>
public interface IFocusKeys
{
    /// <summary>True when the control used the press.</summary>
    bool OnFocusKey(FocusKey key);
}

/// <summary>
/// A screen's focusable controls, on the screen's root: while it is the topmost active screen, the arrows, Tab
/// and the pad move the focus among them, accept presses the focused one as a click does and cancel presses
/// <see cref="Cancel"/>. Each time the screen is shown the focus goes to <see cref="Initial"/>.
/// </summary>
public sealed class FocusScope : Behaviour
{
    /// <summary>The controls in Tab order; the arrows go by their places on the screen.</summary>
    public List<GameObject> Controls { get; } = new();

    /// <summary>The main control, focused each time the screen is shown; the first control when unset.</summary>
    public GameObject? Initial { get; set; }

    /// <summary>The control cancel presses (a back or close button); none leaves cancel unused.</summary>
    public GameObject? Cancel { get; set; }

    /// <summary>Cancel only moves the focus to <see cref="Cancel"/>, for a way back that throws something away.</summary>
    public bool CancelFocuses { get; set; }

    /// <summary>The screen reads the keys itself for now (a key being bound): no navigation.</summary>
    public bool Capturing { get; set; }

    internal bool Fresh;
    internal GameObject? Last;

    protected internal override void OnCreate() => Runtime.Ui.Focus.Register(this);

    protected internal override void OnActivated() => Fresh = true;

    protected internal override void OnDestroyed() => Runtime.Ui.Focus.Unregister(this);

    /// <summary>Adds controls in Tab order.</summary>
    public FocusScope With(params GameObject?[] controls)
    {
        foreach (var c in controls)
            if (c != null) Controls.Add(c);
        return this;
    }
}

/// <summary>
/// The focus of the topmost screen: moved by the navigation buttons the hosts feed (<see cref="InputNames.UiUp"/>
/// and the rest), hidden while the mouse is used and shown again by the next navigation press. The hosts draw it.
/// </summary>
public sealed class UiFocus
{
    // Held directions repeat after this long, then this often (real time).
    public const float RepeatDelay = 0.4f, RepeatEvery = 0.11f;
    // How much being off to the side counts against a candidate, against distance along the way.
    private const float SideGapWeight = 4f, SideOffsetWeight = 0.5f;

    private static readonly FocusKey[] Directions = [FocusKey.Up, FocusKey.Down, FocusKey.Left, FocusKey.Right];
    private static readonly string[] DirectionButtons = [InputNames.UiUp, InputNames.UiDown, InputNames.UiLeft, InputNames.UiRight];

    private readonly Runtime _runtime;
    private readonly UiSystem _ui;
    private readonly List<FocusScope> _scopes = new();
    private FocusScope? _scope;
    private GameObject? _current;
    private bool _initialPending;
    private FocusKey _held;
    private double _nextRepeat;

    internal UiFocus(Runtime runtime, UiSystem ui)
    {
        _runtime = runtime;
        _ui = ui;
    }

    /// <summary>The topmost screen with focusable controls, or null (during play).</summary>
    public FocusScope? Scope => _scope;

    /// <summary>The focused control, or null.</summary>
    public GameObject? Current => _current;

    /// <summary>Whether the focus is drawn: false from a mouse move or press until the next navigation press.</summary>
    public bool Visible { get; private set; } = true;

    /// <summary>A navigation press was taken by a screen this frame; the game's own keys leave it alone.</summary>
    public bool Handled { get; private set; }

    internal void Register(FocusScope scope)
    {
        if (!_scopes.Contains(scope)) _scopes.Add(scope);
    }

    internal void Unregister(FocusScope scope)
    {
        _scopes.Remove(scope);
        if (_scope == scope) _scope = null;
    }

    /// <summary>Moves the focus to a control of the topmost screen (a test, a screen that knows better).</summary>
    public void Set(GameObject control)
    {
        if (_scope != null && _scope.Controls.Contains(control)) _current = control;
    }

    internal void OnClicked(GameObject clicked)
    {
        if (_scope != null && _scope.Controls.Contains(clicked)) _current = clicked;
    }

    internal void Update()
    {
        var input = _runtime.Input;
        Handled = false;
        WatchPointer(input);

        var top = Topmost();
        if (top != _scope)
        {
            if (_scope != null && !_scope.IsDestroyed) _scope.Last = _current;
            _scope = top;
            _current = top?.Last;
        }
        if (top == null)
        {
            _current = null;
            _held = FocusKey.None;
            return;
        }
        if (top.Fresh)
        {
            top.Fresh = false;
            _current = null;
            _initialPending = true;
        }
        if (_current != null && !IsAvailable(_current)) _current = null;
        if (_current == null) PickStart(top, anyControl: !_initialPending);

        var key = ReadKey(input);
        if (top.Capturing || key == FocusKey.None) return;
        Handled = true;
        if (!Visible)
        {
            Visible = true;
            // The first press after the mouse shows where the focus is; only cancel acts at once.
            if (key != FocusKey.Cancel) return;
        }
        if (_current == null && key != FocusKey.Cancel)
        {
            // Nothing to press while the main control is not there yet; a move goes to what is there.
            if (key != FocusKey.Accept) PickStart(top, anyControl: true);
            return;
        }
        if (_current != null && OfferToControl(_current, key)) return;
        switch (key)
        {
            case FocusKey.Accept:
                if (_current != null) _ui.Press(_current);
                break;
            case FocusKey.Cancel:
                if (top.Cancel == null || !IsAvailable(top.Cancel)) break;
                if (top.CancelFocuses) _current = top.Cancel;
                else _ui.Press(top.Cancel);
                break;
            case FocusKey.Next:
            case FocusKey.Previous:
                _current = Step(top, key == FocusKey.Next ? 1 : -1) ?? _current;
                break;
            default:
                _current = Neighbour(top, key) ?? _current;
                break;
        }
    }

    private void PickStart(FocusScope scope, bool anyControl)
    {
        var initial = scope.Initial ?? (scope.Controls.Count > 0 ? scope.Controls[0] : null);
        if (initial != null && IsAvailable(initial))
        {
            _current = initial;
            _initialPending = false;
            return;
        }
        // A main control not there yet (an ad's close button) is waited for, unless the player moves first.
        if (!anyControl) return;
        _initialPending = false;
        for (int i = 0; i < scope.Controls.Count; i++)
            if (IsAvailable(scope.Controls[i]))
            {
                _current = scope.Controls[i];
                return;
            }
    }

    private void WatchPointer(InputState input)
    {
        if (input.PointerMoved || input.PointerPressed) Visible = false;
    }

    private FocusKey ReadKey(InputState input)
    {
        // The pause button (Esc, the pad's Start) goes back on every screen, as the cancel button does.
        if (input.GetButtonDown(InputNames.UiCancel) || input.GetButtonDown(InputNames.Pause)) return FocusKey.Cancel;
        if (input.GetButtonDown(InputNames.UiAccept)) return FocusKey.Accept;
        if (input.GetButtonDown(InputNames.UiNext)) return FocusKey.Next;
        if (input.GetButtonDown(InputNames.UiPrevious)) return FocusKey.Previous;
        double now = _runtime.Time.UnscaledTime;
        for (int i = 0; i < Directions.Length; i++)
            if (input.GetButtonDown(DirectionButtons[i]))
            {
                _held = Directions[i];
                _nextRepeat = now + RepeatDelay;
                return _held;
            }
        if (_held != FocusKey.None)
        {
            if (!input.GetButton(DirectionButtons[(int)_held - (int)FocusKey.Up])) _held = FocusKey.None;
            else if (now >= _nextRepeat)
            {
                _nextRepeat = now + RepeatEvery;
                return _held;
            }
        }
        return FocusKey.None;
    }

    private readonly List<Behaviour> _scratch = new();

    private bool OfferToControl(GameObject control, FocusKey key)
    {
        _scratch.Clear();
        control.GetComponents(_scratch);
        bool used = false;
        for (int i = 0; i < _scratch.Count && !used; i++)
        {
            if (_scratch[i] is not IFocusKeys f) continue;
            try { used = f.OnFocusKey(key); }
            catch (Exception ex) { _runtime.Faults.Callback(_scratch[i], "OnFocusKey", ex); }
        }
        _scratch.Clear();
        return used;
    }

    private GameObject? Step(FocusScope scope, int dir)
    {
        var list = scope.Controls;
        int n = list.Count;
        if (n == 0) return null;
        int at = _current != null ? list.IndexOf(_current) : -1;
        if (at < 0) at = dir > 0 ? -1 : 0;
        for (int k = 1; k <= n; k++)
        {
            var c = list[((at + dir * k) % n + n) % n];
            if (IsAvailable(c)) return c;
        }
        return null;
    }

    /// <summary>The nearest available control in the direction pressed, by the controls' places on the screen.</summary>
    private GameObject? Neighbour(FocusScope scope, FocusKey key)
    {
        if (_current == null) return null;
        var from = RectOf(_current);
        var d = key switch
        {
            FocusKey.Up => new Vector2(0f, -1f),
            FocusKey.Down => new Vector2(0f, 1f),
            FocusKey.Left => new Vector2(-1f, 0f),
            _ => new Vector2(1f, 0f),
        };
        bool across = d.X != 0f;
        GameObject? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < scope.Controls.Count; i++)
        {
            var c = scope.Controls[i];
            if (c == _current || !IsAvailable(c)) continue;
            var r = RectOf(c);
            var delta = r.Center - from.Center;
            float along = Vector2.Dot(delta, d);
            if (along < 1f) continue;
            // Off to the side: the gap between the two spans across the way of travel (none when they overlap).
            float gap = across
                ? MathF.Max(0f, MathF.Max(r.Y, from.Y) - MathF.Min(r.Y + r.Height, from.Y + from.Height))
                : MathF.Max(0f, MathF.Max(r.X, from.X) - MathF.Min(r.X + r.Width, from.X + from.Width));
            float side = across ? MathF.Abs(delta.Y) : MathF.Abs(delta.X);
            float score = along + SideGapWeight * gap + SideOffsetWeight * side;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    /// <summary>The control's box as the focus outlines it: its hit area, else its widget.</summary>
    public static CanvasRect RectOf(GameObject control)
    {
        var hit = control.GetComponent<HitArea>();
        if (hit == null || hit.Size == Vector2.Zero) return UiSystem.RectOf(control);
        var r = UiSystem.RectOf(control, hit.Size);
        var (_, scale) = UiSystem.Place(control);
        return r with { X = r.X + hit.Offset.X * scale.X, Y = r.Y + hit.Offset.Y * scale.Y };
    }

    /// <summary>Shown, clickable and not faded out or scaled away.</summary>
    public static bool IsAvailable(GameObject control)
    {
        if (control.IsDestroyed || !control.ActiveInHierarchy) return false;
        var hit = control.GetComponent<HitArea>();
        if (hit == null || !hit.Interactable || !hit.Enabled) return false;
        for (var go = control; go != null; go = go.Parent)
        {
            if (go.GetComponent<AlphaGroup>() is { } g && g.Alpha <= 0.001f) return false;
            var s = go.Transform.LocalScale;
            if (MathF.Abs(s.X) < 1e-4f || MathF.Abs(s.Y) < 1e-4f) return false;
        }
        return true;
    }

    // The active screen drawn last: highest canvas, then latest in the tree.
    private FocusScope? Topmost()
    {
        FocusScope? best = null;
        for (int i = 0; i < _scopes.Count; i++)
        {
            var s = _scopes[i];
            if (s.IsDestroyed || !s.Enabled || !s.GameObject.ActiveInHierarchy) continue;
            if (best == null || Above(s.GameObject, best.GameObject)) best = s;
        }
        return best;
    }

    private bool Above(GameObject a, GameObject b)
    {
        var ra = Root(a, out int da);
        var rb = Root(b, out int db);
        if (ra != rb)
        {
            int oa = ra.GetComponent<Canvas>()?.SortOrder ?? 0, ob = rb.GetComponent<Canvas>()?.SortOrder ?? 0;
            if (oa != ob) return oa > ob;
            var canvases = _ui.SortedCanvases();
            int ia = -1, ib = -1;
            for (int i = 0; i < canvases.Count; i++)
            {
                if (canvases[i].GameObject == ra) ia = i;
                if (canvases[i].GameObject == rb) ib = i;
            }
            return ia > ib;
        }
        // Same root: lift the deeper one to the other's depth; a screen inside another is above it.
        var x = a;
        var y = b;
        for (; da > db; da--) x = x.Parent!;
        for (; db > da; db--) y = y.Parent!;
        if (x == y) return a != x;
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        var siblings = x.Parent!.Transform.Children;
        int xi = -1, yi = -1;
        for (int i = 0; i < siblings.Count; i++)
        {
            if (siblings[i].GameObject == x) xi = i;
            if (siblings[i].GameObject == y) yi = i;
        }
        return xi > yi;
    }

    private static GameObject Root(GameObject go, out int depth)
    {
        depth = 0;
        while (go.Parent != null)
        {
            go = go.Parent;
            depth++;
        }
        return go;
    }
}
