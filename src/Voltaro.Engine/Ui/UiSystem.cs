using System.Numerics;
using Voltaro.Engine.Scenes;

namespace Voltaro.Engine.Ui;

/// <summary>A widget's place on the design canvas.</summary>
public readonly record struct CanvasRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>Layout, hit testing and pointer routing of the UI widgets.</summary>
public sealed class UiSystem
{
    public const float CanvasWidth = 1280f;
    public const float CanvasHeight = 720f;

    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private GameObject? _pressed;
    private GameObject? _hit;

    // The HUD follows the window to these aspects; beyond them it stays at the limit, centred.
    public const float NarrowestAspect = 4f / 3f;
    public const float WidestAspect = 21f / 9f;

    internal UiSystem(Runtime runtime)
    {
        _runtime = runtime;
        Focus = new UiFocus(runtime, this);
    }

    /// <summary>The keyboard and pad focus of the topmost screen.</summary>
    public UiFocus Focus { get; }

    /// <summary>The window in pixels, as the host last said (the headless host keeps the canvas size).</summary>
    public int WindowWidth { get; private set; } = (int)CanvasWidth;
    public int WindowHeight { get; private set; } = (int)CanvasHeight;

    /// <summary>
    /// The part of the window that corner widgets keep to, in canvas pixels: the whole window (the canvas is
    /// letterboxed into it, so this reaches past the canvas on the long side), held between 4:3 and 21:9.
    /// </summary>
    public CanvasRect SafeArea { get; private set; } = new(0f, 0f, CanvasWidth, CanvasHeight);

    public void SetWindowSize(int width, int height)
    {
        int w = Math.Max(1, width), h = Math.Max(1, height);
        if (w == WindowWidth && h == WindowHeight) return;
        WindowWidth = w;
        WindowHeight = h;
        SafeArea = SafeAreaFor(w, h);
    }

    public static CanvasRect SafeAreaFor(int width, int height)
    {
        float w = Math.Max(1, width), h = Math.Max(1, height);
        float scale = MathF.Min(w / CanvasWidth, h / CanvasHeight);
        float aspect = Math.Clamp(w / h, NarrowestAspect, WidestAspect);
        // The window's extent in canvas pixels, trimmed to the aspect limits; the canvas always fits inside.
        float vw = MathF.Min(w / scale, h / scale * aspect);
        float vh = MathF.Min(h / scale, w / scale / aspect);
        vw = MathF.Max(vw, CanvasWidth);
        vh = MathF.Max(vh, CanvasHeight);
        return new CanvasRect((CanvasWidth - vw) / 2f, (CanvasHeight - vh) / 2f, vw, vh);
    }

    /// <summary>The object a press went down on, until it is released.</summary>
    public GameObject? Pressed => _pressed;

    /// <summary>Every click routed, for tests and the autoplayer's bookkeeping.</summary>
    public long ClickCount { get; private set; }
    public string? LastClicked { get; private set; }

    /// <summary>The canvases of the loaded scenes and kept objects, bottom first.</summary>
    public IReadOnlyList<Canvas> SortedCanvases()
    {
        _canvases.Clear();
        int n = _runtime.RootCount;
        for (int i = 0; i < n; i++)
        {
            var root = _runtime.RootAt(i);
            if (!root.ActiveSelf || root.IsDestroyed) continue;
            var c = root.GetComponent<Canvas>();
            if (c == null) continue;
            // stable insertion by sort order
            int at = _canvases.Count;
            while (at > 0 && _canvases[at - 1].SortOrder > c.SortOrder) at--;
            _canvases.Insert(at, c);
        }
        return _canvases;
    }

    /// <summary>Centre position and scale of an object on the canvas (its place turns with turned parents).</summary>
    public static (Vector2 Center, Vector2 Scale) Place(GameObject go)
    {
        var (c, s, _) = PlaceTurned(go);
        return (c, s);
    }

    private static (Vector2 Center, Vector2 Scale, float Angle) PlaceTurned(GameObject go)
    {
        var parent = go.Parent;
        if (parent == null || go.GetComponent<Canvas>() != null) return (Vector2.Zero, Vector2.One, 0f);
        var (pc, ps, pa) = PlaceTurned(parent);
        var t = go.Transform;
        var lp = t.LocalPosition;
        var ls = t.LocalScale;
        return (pc + Turn(ps * new Vector2(lp.X, lp.Y), pa), ps * new Vector2(ls.X, ls.Y), pa + TurnOf(t));
    }

    /// <summary>A widget's own turn about the canvas's normal, in degrees, counter-clockwise on screen, in -180..180.</summary>
    public static float TurnOf(Transform t)
    {
        if (t.LocalRotation == Quaternion.Identity) return 0f;
        float z = t.LocalEulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }

    /// <summary>
    /// An offset on the canvas (y down) turned by <paramref name="degrees"/> counter-clockwise on screen: a
    /// child's place under a turned parent.
    /// </summary>
    public static Vector2 Turn(Vector2 v, float degrees)
    {
        if (degrees == 0f) return v;
        float r = degrees * (MathF.PI / 180f), c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c + v.Y * s, -v.X * s + v.Y * c);
    }

    public static CanvasRect RectOf(GameObject go, Vector2 size)
    {
        var (c, s) = Place(go);
        float w = size.X * MathF.Abs(s.X), h = size.Y * MathF.Abs(s.Y);
        return new CanvasRect(c.X - w / 2f, c.Y - h / 2f, w, h);
    }

    /// <summary>The rectangle of the object's widget (or hit area), or an empty one at its centre.</summary>
    public static CanvasRect RectOf(GameObject go)
    {
        var w = go.GetComponent<Widget>();
        if (w != null) return RectOf(go, w.Size);
        var h = go.GetComponent<HitArea>();
        return RectOf(go, h?.Size ?? Vector2.Zero);
    }

    /// <summary>The topmost object under a canvas point that takes the pointer, or null.</summary>
    public GameObject? HitTest(Vector2 point)
    {
        _hit = null;
        var canvases = SortedCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var root = canvases[i].GameObject;
            Visit(root, point, Vector2.Zero, Vector2.One, 0f, true);
        }
        return _hit;
    }

    private void Visit(GameObject go, Vector2 point, Vector2 center, Vector2 scale, float angle, bool isRoot)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var alpha = go.GetComponent<AlphaGroup>();
        if (alpha != null && alpha.Alpha <= 0.001f) return;
        if (!isRoot)
        {
            var lp = go.Transform.LocalPosition;
            var ls = go.Transform.LocalScale;
            center += Turn(scale * new Vector2(lp.X, lp.Y), angle);
            scale *= new Vector2(ls.X, ls.Y);
            angle += TurnOf(go.Transform);
        }
        if (MathF.Abs(scale.X) < 1e-4f || MathF.Abs(scale.Y) < 1e-4f) return;
        var hit = go.GetComponent<HitArea>();
        if (hit != null && hit.Interactable && hit.Enabled)
        {
            var size = hit.Size;
            if (size == Vector2.Zero) size = go.GetComponent<Widget>()?.Size ?? Vector2.Zero;
            if (Contains(center + Turn(scale * hit.Offset, angle), scale, size, point)) _hit = go;
        }
        else
        {
            var sprite = go.GetComponent<Sprite>();
            if (sprite != null && sprite.BlocksPointer && sprite.Enabled && Contains(center, scale, sprite.Size, point)) _hit = go;
        }
        var ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++) Visit(ch[i].GameObject, point, center, scale, angle, false);
    }

    private static bool Contains(Vector2 center, Vector2 scale, Vector2 size, Vector2 p)
    {
        float hw = size.X * MathF.Abs(scale.X) / 2f, hh = size.Y * MathF.Abs(scale.Y) / 2f;
        return p.X >= center.X - hw && p.X <= center.X + hw && p.Y >= center.Y - hh && p.Y <= center.Y + hh;
    }

    /// <summary>Routes this frame's pointer press and release: press and release to the object pressed, a click when released over it.</summary>
    internal void DispatchPointer()
    {
        var input = _runtime.Input;
        if (input.PointerPressed)
        {
            _pressed = HitTest(input.PointerPosition);
            if (_pressed != null) SendPointer(_pressed, down: true);
        }
        if (input.PointerReleased && _pressed != null)
        {
            var pressed = _pressed;
            _pressed = null;
            SendPointer(pressed, down: false);
            if (!pressed.IsDestroyed && pressed.ActiveInHierarchy && HitTest(input.PointerPosition) == pressed)
            {
                Click(pressed);
                Focus.OnClicked(pressed);
            }
        }
        else if (input.PointerReleased)
        {
            _pressed = null;
        }
        Focus.Update();
    }

    /// <summary>A press by the keyboard or pad: what a click on the object does, press and release included.</summary>
    internal void Press(GameObject go)
    {
        SendPointer(go, down: true);
        SendPointer(go, down: false);
        if (!go.IsDestroyed && go.ActiveInHierarchy) Click(go);
    }

    private void Click(GameObject go)
    {
        ClickCount++;
        LastClicked = go.Name;
        go.SendMessage("OnClick");
    }

    private readonly List<Behaviour> _scratch = new();

    private void SendPointer(GameObject go, bool down)
    {
        _scratch.Clear();
        go.GetComponents(_scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var b = _scratch[i];
            try
            {
                if (down && b is IPointerDownHandler d) d.OnPointerDown();
                else if (!down && b is IPointerUpHandler u) u.OnPointerUp();
            }
            catch (Exception ex)
            {
                _runtime.Faults.Callback(b, down ? "OnPointerDown" : "OnPointerUp", ex);
            }
        }
        _scratch.Clear();
    }

    internal void OnSceneLoaded()
    {
        if (_pressed != null && _pressed.IsDestroyed) _pressed = null;
    }
}
