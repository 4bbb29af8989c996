using System.Reflection;
using Voltaro.Engine.Audio;
using Voltaro.Engine.Diagnostics;
using Voltaro.Engine.Input;
using Voltaro.Engine.Physics;
using Voltaro.Engine.Platform;
using Voltaro.Engine.Resources;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Storage;
using Voltaro.Engine.Timing;
using Voltaro.Engine.Ui;

namespace Voltaro.Engine;

public sealed class RuntimeOptions
{
    public required string DataDir { get; init; }
    public int? Seed { get; init; }
    public string? LanguageOverride { get; init; }
    /// <summary>Also write the log to a file in the data dir.</summary>
    public bool LogToFile { get; init; } = true;
    public bool LogToConsole { get; init; }
    /// <summary>The game drives itself (for unattended runs); read by the game, not the engine.</summary>
    public bool Autoplay { get; init; }
    /// <summary>Headless: how many times faster than real time frames are run.</summary>
    public float Speed { get; init; } = 1f;
}

/// <summary>A part of the engine updated once per frame, after the behaviours (tweens, animators, overlays).</summary>
public interface IFrameSystem
{
    void Update(Runtime runtime);
}

/// <summary>
/// The engine: every loaded scene and kept object, the clock, the loop and the shared services.
/// One frame: start-ups, physics steps, pointer events, frame steps, delayed calls, sequences,
/// late steps, systems, destruction, scene loads.
/// </summary>
public sealed class Runtime : IDisposable
{
    private static Runtime? _current;

    private readonly Scene _keptScene = new("(kept)", isKeptScene: true);
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private readonly StepList<IFrameStep> _frameSteps = new();
    private readonly StepList<IPhysicsStep> _physicsSteps = new();
    private readonly StepList<ILateFrameStep> _lateSteps = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<IFrameSystem> _systems = new();
    private readonly FileLogSink? _fileSink;
    private readonly FileStream? _dataDirLock;
    private readonly List<GameObject> _builtRoots = new();
    private int _buildDepth;

    public Runtime(RuntimeOptions options)
    {
        Options = options;
        DataDir = options.DataDir;
        Log = new Log();
        SaveFaults = new SaveFaults(Log);
        if (options.LogToConsole) Log.AddSink(new ConsoleLogSink());
        if (options.LogToFile)
        {
            _fileSink = new FileLogSink(DataDir);
            Log.AddSink(_fileSink);
            if (_fileSink.OpenError != null) SaveFaults.Report($"the log file '{_fileSink.Path}' could not be opened: {_fileSink.OpenError}");
        }
        _dataDirLock = DataDirLock.Take(DataDir, Log);
        Time = new Clock();
        Random = new GameRandom(options.Seed);
        Scheduler = new Scheduler(this);
        Sequences = new SequenceRunner(this);
        Messages = new MessageDispatcher(this);
        Scenes = new SceneManager(this);
        Settings = new SettingsStore(Path.Combine(DataDir, SettingsStore.FileName), Log, SaveFaults);
        Input = new InputState();
        Audio = new AudioSystem(this);
        Ui = new UiSystem(this);
        Resources = new ResourceStore(Log);
        Physics = new PhysicsWorld(this);
        Language = DeviceLanguage.Resolve(options.LanguageOverride);
        ActiveScene = new Scene("(none)") { IsLoaded = true };
        _current = this;
    }

    /// <summary>The runtime of this process; singletons of the game find their scene objects through it.</summary>
    public static Runtime Current => _current ?? throw new InvalidOperationException("no runtime is running");
    public static bool HasCurrent => _current != null;

    public RuntimeOptions Options { get; }
    public string DataDir { get; }
    public Log Log { get; }
    /// <summary>Where every writer of the data dir reports a failed save, so the run says it once.</summary>
    public SaveFaults SaveFaults { get; }
    public Clock Time { get; }
    public GameRandom Random { get; }
    public Scheduler Scheduler { get; }
    public SequenceRunner Sequences { get; }
    public MessageDispatcher Messages { get; }
    public SceneManager Scenes { get; }
    public SettingsStore Settings { get; }
    public InputState Input { get; }

    /// <summary>The player's keys and gamepad inputs per action, read from the settings on first use.</summary>
    public ControlBindings Bindings => _bindings ??= ControlBindings.Load(Settings, Log);
    private ControlBindings? _bindings;
    public AudioSystem Audio { get; }
    public UiSystem Ui { get; }
    public ResourceStore Resources { get; }
    public PhysicsWorld Physics { get; }
    /// <summary>The device language as a name such as "English" or "Turkish".</summary>
    public string Language { get; set; }
    public Scene ActiveScene { get; private set; }
    public Scene KeptScene => _keptScene;

    /// <summary>Opens a web address through the OS (replaceable, so tests and stand-ins can see it).</summary>
    public Action<string> OpenUrl { get; set; } = Os.OpenUrl;

    /// <summary>Set by the host: a frame that could not draw still counts as a frame.</summary>
    public bool Quit { get; set; }

    public void AddSystem(IFrameSystem system)
    {
        if (!_systems.Contains(system)) _systems.Add(system);
    }

    public T GetSystem<T>() where T : class, IFrameSystem
    {
        for (int i = 0; i < _systems.Count; i++) if (_systems[i] is T t) return t;
        throw new InvalidOperationException($"no system {typeof(T).Name}");
    }

    public T? FindSystem<T>() where T : class, IFrameSystem
    {
        for (int i = 0; i < _systems.Count; i++) if (_systems[i] is T t) return t;
        return null;
    }

    // ---------------------------------------------------------------- objects

    /// <summary>Creates an active object at the root of the scene being built (or the active scene), or under a parent.</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var scene = parent?.Scene ?? ActiveScene;
        var go = new GameObject(this, name, scene);
        if (parent != null) go.Transform.SetParent(parent.Transform);
        else
        {
            scene.Roots.Add(go);
            if (_buildDepth > 0) _builtRoots.Add(go);
        }
        return go;
    }

    /// <summary>Keeps an object (its whole root) across scene loads.</summary>
    public void Keep(GameObject go)
    {
        var root = go;
        while (root.Parent != null) root = root.Parent;
        if (root.Scene == _keptScene) return;
        root.Scene.Roots.Remove(root);
        _keptScene.Roots.Add(root);
        SetSceneRecursive(root, _keptScene);
    }

    private static void SetSceneRecursive(GameObject go, Scene scene)
    {
        go.Scene = scene;
        var ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++) SetSceneRecursive(ch[i].GameObject, scene);
    }

    /// <summary>Destroys an object and its children at the end of the frame; it is gone for lookups at once.</summary>
    public void Destroy(GameObject go)
    {
        if (go.IsDestroyed) return;
        bool wasActive = go.ActiveInHierarchy;
        if (wasActive) NotifyDeactivate(go);
        MarkDestroyed(go);
        _destroyQueue.Add(go);
    }

    private static void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        var ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++) MarkDestroyed(ch[i].GameObject);
    }

    /// <summary>Finds an object by exact name that is active in hierarchy, in every loaded scene and the kept objects.</summary>
    public GameObject? Find(string name)
    {
        var found = FindIn(ActiveScene.Roots, name);
        return found ?? FindIn(_keptScene.Roots, name);
    }

    private static GameObject? FindIn(List<GameObject> roots, string name)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var r = FindActive(roots[i], name);
            if (r != null) return r;
        }
        return null;
    }

    private static GameObject? FindActive(GameObject go, string name)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return null;
        if (go.Name == name) return go;
        var ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var r = FindActive(ch[i].GameObject, name);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Finds an object by name whether active or not (for tests and tools, never for game rules).</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        foreach (var root in AllRoots())
        {
            var r = FindAny(root, name);
            if (r != null) return r;
        }
        return null;
    }

    private static GameObject? FindAny(GameObject go, string name)
    {
        if (go.IsDestroyed) return null;
        if (go.Name == name) return go;
        var ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var r = FindAny(ch[i].GameObject, name);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>The first component of type T on an object active in hierarchy.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var root in AllRoots())
        {
            var r = root.GetComponentInChildren<T>();
            if (r != null) return r;
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> into) where T : class
    {
        foreach (var root in AllRoots()) root.GetComponentsInChildren(into);
    }

    /// <summary>Roots of the active scene, then the kept objects.</summary>
    public IEnumerable<GameObject> AllRoots()
    {
        for (int i = 0; i < ActiveScene.Roots.Count; i++) yield return ActiveScene.Roots[i];
        for (int i = 0; i < _keptScene.Roots.Count; i++) yield return _keptScene.Roots[i];
    }

    /// <summary>Visits every root without allocating (the drawing and hit-testing paths).</summary>
    public int RootCount => ActiveScene.Roots.Count + _keptScene.Roots.Count;
    public GameObject RootAt(int index) =>
        index < ActiveScene.Roots.Count ? ActiveScene.Roots[index] : _keptScene.Roots[index - ActiveScene.Roots.Count];

    // ---------------------------------------------------------------- lifecycle

    internal void OnComponentAdded(Component c)
    {
        if (_buildDepth > 0) return;
        if (c.GameObject.ActiveInHierarchy) CreateAndActivate(c);
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        if (active) NotifyActivate(go);
        else NotifyDeactivate(go);
    }

    private void NotifyActivate(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (_buildDepth == 0) CreateAndActivate(comps[i]);
        var ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++) NotifyActivate(ch[i].GameObject);
    }

    private void NotifyDeactivate(GameObject go, bool isRoot = true)
    {
        // The object being deactivated has already cleared its own flag; below it, an inactive child was never active.
        if (!isRoot && !go.ActiveSelf) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.ActiveNotified) continue;
            c.ActiveNotified = false;
            if (c is Behaviour b)
            {
                Sequences.StopOwnedBy(b);
            }
            Call(c, "OnDeactivated", static x => x.OnDeactivated());
        }
        var ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++) NotifyDeactivate(ch[i].GameObject, isRoot: false);
    }

    private void CreateAndActivate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Created)
        {
            c.Created = true;
            if (c is IFrameStep f) _frameSteps.Add(c, f);
            if (c is IPhysicsStep p) _physicsSteps.Add(c, p);
            if (c is ILateFrameStep l) _lateSteps.Add(c, l);
            Call(c, "OnCreate", static x => x.OnCreate());
        }
        if (!c.ActiveNotified && c.GameObject.ActiveInHierarchy && !c.IsDestroyed)
        {
            c.ActiveNotified = true;
            Call(c, "OnActivated", static x => x.OnActivated());
        }
        if (!c.Started && !c.StartQueued && !c.IsDestroyed)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    private void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                c.StartQueued = false;
                if (c.Started || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) continue;
                c.Started = true;
                Call(c, "OnStart", static x => x.OnStart());
            }
        }
        _startBatch.Clear();
    }

    private void FlushDestroys()
    {
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    private void DestroyNow(GameObject go)
    {
        var ch = go.Transform.Children;
        for (int i = ch.Count - 1; i >= 0; i--) DestroyNow(ch[i].GameObject);
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.ActiveNotified)
            {
                c.ActiveNotified = false;
                Call(c, "OnDeactivated", static x => x.OnDeactivated());
            }
            if (c is Behaviour b)
            {
                Sequences.StopOwnedBy(b);
                Scheduler.DropFor(b);
            }
            bool wasCreated = c.Created;
            c.IsDestroyed = true;
            if (wasCreated) Call(c, "OnDestroyed", static x => x.OnDestroyed());
        }
        go.IsDestroyed = true;
        if (go.Parent == null) go.Scene.Roots.Remove(go);
        else go.Transform.SetParent(null);
    }

    /// <summary>Replaces the scene now: destroys every object but the kept ones, builds, creates, starts.</summary>
    internal void LoadNow(string name)
    {
        var old = ActiveScene;
        for (int i = old.Roots.Count - 1; i >= 0; i--)
        {
            var root = old.Roots[i];
            if (!root.IsDestroyed && root.ActiveInHierarchy) NotifyDeactivate(root);
            MarkDestroyed(root);
            DestroyNow(root);
        }
        old.Roots.Clear();
        old.IsLoaded = false;
        FlushDestroys();

        var scene = new Scene(name);
        ActiveScene = scene;
        _buildDepth++;
        try
        {
            Scenes_Build(name);
        }
        catch (Exception ex)
        {
            Log.Exception($"building scene '{name}'", ex);
        }
        finally
        {
            _buildDepth--;
        }
        scene.IsLoaded = true;
        // Every creation set-up of the scene first (kept roots it made included), then every start-up.
        for (int i = 0; i < _builtRoots.Count; i++)
        {
            var root = _builtRoots[i];
            if (!root.IsDestroyed && root.Parent == null) NotifyActivate(root);
        }
        _builtRoots.Clear();
        Time.SceneLoadedAt = Time.Time;
        RunStarts();
        Ui.OnSceneLoaded();
    }

    private void Scenes_Build(string name) => Scenes.Build(name, this);

    // ---------------------------------------------------------------- the loop

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Frame(float unscaledDelta)
    {
        _current = this;
        Time.BeginFrame(unscaledDelta);
        Input.BeginFrame();
        RunStarts();

        int steps = Time.TakePhysicsSteps();
        for (int s = 0; s < steps; s++)
        {
            Time.EnterPhysicsStep();
            _physicsSteps.Merge();
            var list = _physicsSteps.Items;
            for (int i = 0; i < list.Count; i++)
            {
                var (c, step) = list[i];
                if (!c.Started || !c.IsActiveAndEnabled) continue;
                try { step.OnPhysicsStep(); }
                catch (Exception ex) { Fault(c, "OnPhysicsStep", ex); }
            }
            Physics.Step(Clock.PhysicsStep);
            Sequences.AfterPhysicsStep();
            Time.LeavePhysicsStep();
            RunStarts();
        }

        Ui.DispatchPointer();
        RunStarts();

        _frameSteps.Merge();
        var frames = _frameSteps.Items;
        for (int i = 0; i < frames.Count; i++)
        {
            var (c, step) = frames[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try { step.OnFrame(); }
            catch (Exception ex) { Fault(c, "OnFrame", ex); }
        }

        Scheduler.RunDue();
        Sequences.AfterFrame();

        _lateSteps.Merge();
        var lates = _lateSteps.Items;
        for (int i = 0; i < lates.Count; i++)
        {
            var (c, step) = lates[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try { step.OnLateFrame(); }
            catch (Exception ex) { Fault(c, "OnLateFrame", ex); }
        }

        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].Update(this); }
            catch (Exception ex) { Log.Exception(_systems[i].GetType().Name, ex); }
        }

        FlushDestroys();
        _frameSteps.Compact();
        _physicsSteps.Compact();
        _lateSteps.Compact();
        Scenes.EndOfFrame();
        Audio.EndFrame();
        Input.EndFrame();
    }

    // ---------------------------------------------------------------- faults

    private void Call(Component c, string callback, Action<Component> action)
    {
        try { action(c); }
        catch (Exception ex) { Fault(c, callback, ex); }
    }

    internal void Fault(Component c, string callback, Exception ex) =>
        Log.Exception($"{c.GetType().Name}.{callback} on '{c.GameObject.Name}'", ex);

    internal void Guard(Component c, string name, MethodInfo method, object target, object?[]? args = null)
    {
        try { method.Invoke(target, args); }
        catch (TargetInvocationException tie) { Fault(c, name, tie.InnerException ?? tie); }
        catch (Exception ex) { Fault(c, name, ex); }
    }

    internal bool GuardCondition(Component c, Func<bool> condition)
    {
        try { return condition(); }
        catch (Exception ex)
        {
            Fault(c, "sequence condition", ex);
            return true;
        }
    }

    public void Dispose()
    {
        // Systems with work of their own (the online leaderboard's sender) stop before the log closes.
        for (int i = 0; i < _systems.Count; i++) (_systems[i] as IDisposable)?.Dispose();
        _fileSink?.Dispose();
        _dataDirLock?.Dispose();
        Physics.Dispose();
        if (_current == this) _current = null;
    }

    /// <summary>Components of one step kind; adds are queued and merged at one point of the frame.</summary>
    private sealed class StepList<T> where T : class
    {
        private readonly List<(Component, T)> _items = new();
        private readonly List<(Component, T)> _added = new();
        public List<(Component, T)> Items => _items;
        public void Add(Component c, T step) => _added.Add((c, step));

        public void Merge()
        {
            if (_added.Count == 0) return;
            _items.AddRange(_added);
            _added.Clear();
        }

        public void Compact()
        {
            bool any = false;
            for (int i = 0; i < _items.Count; i++) if (_items[i].Item1.IsDestroyed) { any = true; break; }
            if (any) _items.RemoveAll(static x => x.Item1.IsDestroyed);
        }
    }
}
