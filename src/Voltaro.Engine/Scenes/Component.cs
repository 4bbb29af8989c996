namespace Voltaro.Engine.Scenes;

/// <summary>
/// Something attached to a scene object. Lifecycle, in order: <see cref="OnCreate"/> once the object is first
/// active; <see cref="OnActivated"/>/<see cref="OnDeactivated"/> as the object's active-in-hierarchy state changes;
/// <see cref="OnStart"/> once, before the first frame step; <see cref="OnDestroyed"/> when the object goes.
/// Frame and physics steps are opt-in through <see cref="IFrameStep"/>, <see cref="IPhysicsStep"/> and
/// <see cref="ILateFrameStep"/>.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    public Runtime Runtime => GameObject.Runtime;
    public string Name => GameObject.Name;

    /// <summary>A disabled component gets no frame or physics steps; its object still counts as active.</summary>
    public bool Enabled { get; set; } = true;
    public bool IsActiveAndEnabled => Enabled && !IsDestroyed && _gameObject != null && _gameObject.ActiveInHierarchy;

    internal bool Created;
    internal bool Started;
    internal bool StartQueued;
    internal bool ActiveNotified;
    public bool IsDestroyed { get; internal set; }

    internal void Attach(GameObject go) => _gameObject = go;
    public bool IsAttached => _gameObject != null;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnActivated() { }
    protected internal virtual void OnDeactivated() { }
    protected internal virtual void OnDestroyed() { }

    public override string ToString() => $"{GetType().Name} on '{_gameObject?.Name}'";
}

public interface IFrameStep
{
    void OnFrame();
}

/// <summary>Runs after every frame step and timed sequence of the frame (cameras that follow).</summary>
public interface ILateFrameStep
{
    void OnLateFrame();
}

public interface IPhysicsStep
{
    void OnPhysicsStep();
}
