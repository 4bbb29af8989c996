/*
 * Holds one scene node's identity, active flag and component list, and reports changes to the
 * Runtime that owns it. The hierarchy itself lives in Transform: parent lookups, active checks and
 * child searches all walk its links. Renames, effective active changes and added components first
 * update the state here and then call the Runtime, so its handlers see the new values. Component
 * lookups skip destroyed entries, which can remain in the list until DetachAll empties it.
 */
namespace Voltaro.Engine.Scenes;

/// <summary>A named node of a scene: a transform, a tag, an active flag and components.</summary>
public sealed class GameObject
{
    public const string DefaultTag = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private string _name;

    internal GameObject(Runtime runtime, string name, Scene scene)
    {
        Runtime = runtime;
        _name = name;
        Scene = scene;
        Transform = new Transform(this);
    }

    public Runtime Runtime { get; }

    public string Name
    {
        get => _name;
        set
        {
            // Setting the same name again returns early, so the Runtime hears only real renames,
            // with the old name passed along.
            if (value == _name) return;
            var old = _name;
            _name = value;
            Runtime.OnRenamed(this, old);
        }
    }
    public string Tag { get; set; } = DefaultTag;
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    public IReadOnlyList<Component> Components => _components;
    public GameObject? Parent => Transform.Parent?.GameObject;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active here and in every parent.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            // Walks from this node to the root and stops at the first inactive or destroyed one,
            // so the cost grows with depth.
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf || t.GameObject.IsDestroyed) return false;
            return true;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (active == _activeSelf || IsDestroyed) return;
        // Compares the effective state before and after the flip. Under an inactive parent both
        // are false, so the flag is stored but no notification goes out; it takes effect once the
        // parent is activated.
        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) Runtime.OnHierarchyActiveChanged(this, nowActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds a component made elsewhere (with its fields already set).</summary>
    public T Add<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component c)
    {
        // A component belongs to one object for good: nothing here clears its back reference, not
        // even DetachAll. Attach must precede OnComponentAdded, because the component reaches its
        // Runtime through its object.
        if (c.IsAttached) throw new InvalidOperationException("component already attached");
        c.Attach(this);
        _components.Add(c);
        Runtime.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        // Entries are tested in the order they were added and the first match wins. T may be an
        // interface, such as IFrameStep.
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    /// <summary>
    /// Appends to the list without clearing it, which lets GetComponentsInChildren gather a whole
    /// subtree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) into.Add(t);
    }

    /// <summary>Depth-first, this object first; inactive objects are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    private static T? FindInChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        var own = go.GetComponent<T>();
        if (own != null) return own;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            // ActiveSelf is enough here, since the caller has already checked this object and its
            // ancestors, and the descent enters only active children.
            if (!includeInactive && !child.ActiveSelf) continue;
            var found = FindInChildren<T>(child, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetComponents(into);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].GameObject.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>Calls the named public or private method on every behaviour of this object.</summary>
    public void SendMessage(string methodName) => Runtime.Messages.Send(this, methodName, null);

    public void SendMessage(string methodName, object? argument) => Runtime.Messages.Send(this, methodName, argument);

    internal void OnParentChanged()
    {
        // Transform.SetParent calls this after the new parent is set. An object moved to the root
        // keeps the scene it had.
        if (Transform.Parent != null) Scene = Transform.Parent.GameObject.Scene;
    }

    internal void DetachAll() => _components.Clear();

    public override string ToString() => Name;
}
