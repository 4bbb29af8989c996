using System.Numerics;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;

namespace Voltaro.Game.Play;

/// <summary>
/// Keeps a kickoff hint beside the control it names, wherever that control was moved: on the first side
/// (of its preferred order, then the others) where it lies inside the safe area clear of the control and of
/// every other control; failing that, anywhere clear of its own control. Its pointer sits on the edge that
/// faces the control, turned towards it. A hint whose control is not on screen (the steering hint of another
/// scheme) hides.
/// </summary>
public class HintPlacement : Behaviour, ILateFrameStep
{
    public enum Side
    {
        Left,
        Above,
        Right,
        Below,
    }

    // Canvas pixels between a hint and its control: room for the pointer.
    public const float Gap = 16f;
    // How far the pointer's centre sits out from the plate's edge, and how far from the plate's corners it keeps.
    private const float PointerOut = 4f, PointerInset = 14f;

    /// <summary>The control named, as one or more objects (the two turn buttons); those shown count.</summary>
    public GameObject[] Targets { get; set; } = [];
    /// <summary>The other controls a hint should not cover.</summary>
    public List<GameObject> Obstacles { get; set; } = new();
    public Side[] Sides { get; set; } = [Side.Left, Side.Above];
    /// <summary>The pointer, its tip (art pointing right), a child of the hint; optional.</summary>
    public GameObject? Tip { get; set; }

    private static readonly Side[] AllSides = [Side.Left, Side.Above, Side.Right, Side.Below];

    protected override void OnStart() => Place();

    public void OnLateFrame() => Place();

    public void Place()
    {
        if (!TargetRect(out var target))
        {
            GameObject.SetActive(false);
            return;
        }
        var size = GameObject.GetComponent<Widget>()?.Size ?? Vector2.Zero;
        var area = Runtime.Ui.SafeArea;
        Vector2? fallback = null;
        Side fallbackSide = Sides.Length > 0 ? Sides[0] : Side.Above;
        for (int pass = 0; pass < 2; pass++)
        {
            var order = pass == 0 ? Sides : AllSides;
            for (int k = 0; k < order.Length * Alignments; k++)
            {
                var side = order[k / Alignments];
                var c = SafeAreaAnchor.Inside(Beside(target, size, side, k % Alignments), size / 2f, area);
                var r = new CanvasRect(c.X - size.X / 2f, c.Y - size.Y / 2f, size.X, size.Y);
                if (Overlaps(r, target)) continue;
                if (fallback == null)
                {
                    fallback = c;
                    fallbackSide = side;
                }
                if (!CoversObstacle(r))
                {
                    Put(c, size, side, target);
                    return;
                }
            }
        }
        Put(fallback ?? Beside(target, size, fallbackSide, 0), size, fallbackSide, target);
    }

    private void Put(Vector2 c, Vector2 size, Side side, CanvasRect target)
    {
        Transform.LocalPosition = new Vector3(c.X, c.Y, 0f);
        if (Tip == null) return;
        // Along the facing edge, as near the control's centre as the plate's rounded corners allow; of a pair
        // (the two turn buttons), the nearer one's.
        var t = NearestTargetCentre(c, target.Center);
        float alongX = Math.Clamp(t.X - c.X, -size.X / 2f + PointerInset, MathF.Max(-size.X / 2f + PointerInset, size.X / 2f - PointerInset));
        float alongY = Math.Clamp(t.Y - c.Y, -size.Y / 2f + PointerInset, MathF.Max(-size.Y / 2f + PointerInset, size.Y / 2f - PointerInset));
        // Positive angles turn counter-clockwise on screen (y down); the art points right.
        var (at, deg) = side switch
        {
            Side.Left => (new Vector2(size.X / 2f + PointerOut, alongY), 0f),
            Side.Right => (new Vector2(-size.X / 2f - PointerOut, alongY), 180f),
            Side.Above => (new Vector2(alongX, size.Y / 2f + PointerOut), -90f),
            _ => (new Vector2(alongX, -size.Y / 2f - PointerOut), 90f),
        };
        var pt = Tip.Transform;
        pt.LocalPosition = new Vector3(at.X, at.Y, 0f);
        pt.LocalEulerAngles = new Vector3(0f, 0f, deg);
    }

    // Along each side: centred on the control, then flush with its start, then with its end.
    private const int Alignments = 3;

    private static Vector2 Beside(CanvasRect t, Vector2 size, Side side, int align)
    {
        bool across = side is Side.Left or Side.Right;
        float along = across
            ? align == 0 ? t.Center.Y : align == 1 ? t.Y + size.Y / 2f : t.Y + t.Height - size.Y / 2f
            : align == 0 ? t.Center.X : align == 1 ? t.X + size.X / 2f : t.X + t.Width - size.X / 2f;
        return side switch
        {
            Side.Left => new Vector2(t.X - Gap - size.X / 2f, along),
            Side.Right => new Vector2(t.X + t.Width + Gap + size.X / 2f, along),
            Side.Above => new Vector2(along, t.Y - Gap - size.Y / 2f),
            _ => new Vector2(along, t.Y + t.Height + Gap + size.Y / 2f),
        };
    }

    private bool TargetRect(out CanvasRect rect)
    {
        rect = default;
        bool any = false;
        for (int i = 0; i < Targets.Length; i++)
        {
            var t = Targets[i];
            if (t == null || !t.ActiveInHierarchy) continue;
            var r = ControlRect(t);
            rect = any ? Union(rect, r) : r;
            any = true;
        }
        return any;
    }

    private Vector2 NearestTargetCentre(Vector2 from, Vector2 fallback)
    {
        var best = fallback;
        float bestD = float.MaxValue;
        for (int i = 0; i < Targets.Length; i++)
        {
            var t = Targets[i];
            if (t == null || !t.ActiveInHierarchy) continue;
            var centre = ControlRect(t).Center;
            float d = Vector2.DistanceSquared(centre, from);
            if (d < bestD)
            {
                bestD = d;
                best = centre;
            }
        }
        return best;
    }

    private bool CoversObstacle(CanvasRect r)
    {
        for (int i = 0; i < Obstacles.Count; i++)
        {
            var o = Obstacles[i];
            if (o != null && o.ActiveInHierarchy && Array.IndexOf(Targets, o) < 0 && Overlaps(r, ControlRect(o))) return true;
        }
        return false;
    }

    /// <summary>A control's rectangle where it rests (its anchor placed), at its resting size.</summary>
    public static CanvasRect ControlRect(GameObject go)
    {
        var anchor = go.GetComponent<SafeAreaAnchor>();
        if (anchor == null) return UiSystem.RectOf(go);
        anchor.Apply();
        var size = (anchor.Bounds ?? go.GetComponent<Widget>()?.Size ?? Vector2.Zero) * anchor.Scale;
        var c = UiSystem.Place(go).Center;
        return new CanvasRect(c.X - size.X / 2f, c.Y - size.Y / 2f, size.X, size.Y);
    }

    public static bool Overlaps(CanvasRect a, CanvasRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static CanvasRect Union(CanvasRect a, CanvasRect b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        float x1 = MathF.Max(a.X + a.Width, b.X + b.Width), y1 = MathF.Max(a.Y + a.Height, b.Y + b.Height);
        return new CanvasRect(x0, y0, x1 - x0, y1 - y0);
    }
}
