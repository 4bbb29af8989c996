using System.Numerics;
using Voltaro.Engine;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;

namespace Voltaro.Game.Autoplay;

/// <summary>
/// What a person could press on screen right now: an object is pressable when its hit area is live and the hit
/// test at its centre lands on it, so covered, transparent, shrunk or off-canvas buttons do not count.
/// Walks the tree without allocating.
/// </summary>
public static class ScreenQuery
{
    /// <summary>The press point of a pressable object, or null.</summary>
    public static Vector2? PressPoint(Runtime runtime, GameObject? go)
    {
        if (go == null || go.IsDestroyed || !go.ActiveInHierarchy) return null;
        var hit = go.GetComponent<HitArea>();
        if (hit == null || !hit.Interactable || !hit.Enabled) return null;
        var rect = UiSystem.RectOf(go);
        var c = rect.Center;
        if (c.X < 0 || c.Y < 0 || c.X > UiSystem.CanvasWidth || c.Y > UiSystem.CanvasHeight) return null;
        return runtime.Ui.HitTest(c) == go ? c : null;
    }

    /// <summary>The press point of the named active object, when a person could press it.</summary>
    public static Vector2? PressPoint(Runtime runtime, string name) => PressPoint(runtime, runtime.Find(name));

    public static bool IsActive(Runtime runtime, string name) => runtime.Find(name) != null;

    /// <summary>The first pressable object under <paramref name="root"/> (itself included) that carries a behaviour of the named type.</summary>
    public static GameObject? FindPressableWith(Runtime runtime, GameObject root, string behaviourType)
    {
        if (!root.ActiveSelf || root.IsDestroyed) return null;
        if (HasBehaviour(root, behaviourType) && PressPoint(runtime, root) != null) return root;
        var ch = root.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var r = FindPressableWith(runtime, ch[i].GameObject, behaviourType);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>The first pressable object under <paramref name="root"/> whose name contains the text (ignoring case).</summary>
    public static GameObject? FindPressableNamed(Runtime runtime, GameObject root, string nameContains)
    {
        if (!root.ActiveSelf || root.IsDestroyed) return null;
        if (root.Name.Contains(nameContains, StringComparison.OrdinalIgnoreCase) && PressPoint(runtime, root) != null) return root;
        var ch = root.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var r = FindPressableNamed(runtime, ch[i].GameObject, nameContains);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>The first pressable object under <paramref name="root"/>, in drawing order.</summary>
    public static GameObject? FindAnyPressable(Runtime runtime, GameObject root)
    {
        if (!root.ActiveSelf || root.IsDestroyed) return null;
        if (PressPoint(runtime, root) != null) return root;
        var ch = root.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var r = FindAnyPressable(runtime, ch[i].GameObject);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>The first pressable object of the whole screen carrying a behaviour of the named type.</summary>
    public static GameObject? FindPressableWith(Runtime runtime, string behaviourType)
    {
        for (int i = 0; i < runtime.RootCount; i++)
        {
            var r = FindPressableWith(runtime, runtime.RootAt(i), behaviourType);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>The first active object (any scene) carrying a behaviour of the named type, pressable or not.</summary>
    public static GameObject? FindActiveWith(Runtime runtime, string behaviourType)
    {
        for (int i = 0; i < runtime.RootCount; i++)
        {
            var r = FindActiveWith(runtime.RootAt(i), behaviourType);
            if (r != null) return r;
        }
        return null;
    }

    private static GameObject? FindActiveWith(GameObject go, string behaviourType)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return null;
        if (HasBehaviour(go, behaviourType)) return go;
        var ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var r = FindActiveWith(ch[i].GameObject, behaviourType);
            if (r != null) return r;
        }
        return null;
    }

    public static bool HasBehaviour(GameObject go, string behaviourType)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.Enabled && b.GetType().Name == behaviourType) return true;
        return false;
    }

    /// <summary>Every active object tagged <paramref name="tag"/> goes to <paramref name="into"/> (cleared first).</summary>
    public static void FindTagged(Runtime runtime, string tag, List<GameObject> into)
    {
        into.Clear();
        for (int i = 0; i < runtime.RootCount; i++) FindTagged(runtime.RootAt(i), tag, into);
    }

    private static void FindTagged(GameObject go, string tag, List<GameObject> into)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        if (go.Tag == tag) into.Add(go);
        var ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++) FindTagged(ch[i].GameObject, tag, into);
    }
}
