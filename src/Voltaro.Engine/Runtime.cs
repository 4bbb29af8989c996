using Voltaro.Engine.Audio;
using Voltaro.Engine.Diagnostics;
using Voltaro.Engine.Input;
using Voltaro.Engine.Physics;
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
public sealed partial class Runtime : IDisposable
{
    // The runtime of this flow of control (the thread running it and the tasks it starts), so several runtimes
    // can run side by side in one process, each behind its own statics (the tests run that way).
    private static readonly AsyncLocal<Runtime?> CurrentOfFlow = new();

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
    // Every live object by name, so a lookup by name costs the same however big the tree grows.
    private readonly Dictionary<string, List<GameObject>> _byName = new(StringComparer.Ordinal);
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
        Faults = new FaultReporter(Log);
        Scheduler = new Scheduler(Time, Faults);
        Sequences = new SequenceRunner(Time, Faults);
        Messages = new MessageDispatcher(Faults);
        Scenes = new SceneManager(this);
        Settings = new SettingsStore(Path.Combine(DataDir, SettingsStore.FileName), Log, SaveFaults);
        Input = new InputState();
        Audio = new AudioSystem(this);
        Ui = new UiSystem(this);
        Resources = new ResourceStore(Log);
        Physics = new PhysicsWorld(this);
        Language = DeviceLanguage.Resolve(options.LanguageOverride);
        ActiveScene = new Scene("(none)") { IsLoaded = true };
        MakeCurrent();
    }

    /// <summary>
    /// The runtime running here: the last one made or stepped on this thread, or in the code that started this
    /// task. Singletons of the game and the class-wide state of its classes find their run through it.
    /// </summary>
    public static Runtime Current => CurrentOfFlow.Value ?? throw new InvalidOperationException("no runtime is running");
    public static bool HasCurrent => CurrentOfFlow.Value != null;

    internal void MakeCurrent()
    {
        if (CurrentOfFlow.Value != this) CurrentOfFlow.Value = this;
    }

    private readonly Dictionary<Type, object> _classStates = new();

    /// <summary>
    /// This run's one <typeparamref name="T"/>, made on first use: where a class keeps the state its design
    /// makes class-wide (static), so each run has its own. Reach it through <see cref="Current"/>.
    /// </summary>
    public T ClassState<T>() where T : class, new()
    {
        if (_classStates.TryGetValue(typeof(T), out var state)) return (T)state;
        var made = new T();
        _classStates.Add(typeof(T), made);
        return made;
    }

    /// <summary>The shared managers of this run by type (see <see cref="Singleton"/>).</summary>
    internal readonly Dictionary<Type, Component> Singletons = new();

    public RuntimeOptions Options { get; }
    public string DataDir { get; }
    public Log Log { get; }
    /// <summary>Where every writer of the data dir reports a failed save, so the run says it once.</summary>
    public SaveFaults SaveFaults { get; }
    /// <summary>Where every fault of a callback, delayed call, message or sequence is reported.</summary>
    public FaultReporter Faults { get; }
    public Clock Time { get; }
    /// <summary>The shared generator: the draws of whatever is playing now (a match's chants, sounds, variations).</summary>
    public GameRandom Random { get; }

    private readonly Dictionary<string, GameRandom> _streams = new(StringComparer.Ordinal);

    /// <summary>
    /// A generator of its own for one purpose, derived from the run's seed: its draws never move with how
    /// many numbers the shared generator or any other stream has given out.
    /// </summary>
    public GameRandom RandomStream(string purpose)
    {
        if (!_streams.TryGetValue(purpose, out var stream)) _streams[purpose] = stream = Random.Derive(purpose);
        return stream;
    }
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
        Index(go, name);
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
        if (!_byName.TryGetValue(name, out var named)) return null;
        GameObject? only = null;
        for (int i = 0; i < named.Count; i++)
        {
            var go = named[i];
            if (!IsFindable(go)) continue;
            // Two live objects of one name: the first in tree order wins, as it always has.
            if (only != null) return FindInTree(name);
            only = go;
        }
        return only;
    }

    private GameObject? FindInTree(string name)
    {
        var found = FindIn(ActiveScene.Roots, name);
        return found ?? FindIn(_keptScene.Roots, name);
    }

    /// <summary>Active in hierarchy and under a root of the active scene or the kept objects.</summary>
    private bool IsFindable(GameObject go)
    {
        var t = go.Transform;
        while (true)
        {
            var o = t.GameObject;
            if (!o.ActiveSelf || o.IsDestroyed) return false;
            if (t.Parent == null) break;
            t = t.Parent;
        }
        var root = t.GameObject;
        var scene = root.Scene;
        return (scene == ActiveScene || scene == _keptScene) && scene.Roots.Contains(root);
    }

    private void Index(GameObject go, string name)
    {
        if (!_byName.TryGetValue(name, out var list)) _byName[name] = list = new List<GameObject>(1);
        list.Add(go);
    }

    private void Unindex(GameObject go, string name)
    {
        if (!_byName.TryGetValue(name, out var list)) return;
        list.Remove(go);
        if (list.Count == 0) _byName.Remove(name);
    }

    internal void OnRenamed(GameObject go, string oldName)
    {
        Unindex(go, oldName);
        if (!go.IsDestroyed) Index(go, go.Name);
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

    public void Dispose()
    {
        // Systems with work of their own (the online leaderboard's sender) stop before the log closes.
        for (int i = 0; i < _systems.Count; i++) (_systems[i] as IDisposable)?.Dispose();
        _fileSink?.Dispose();
        _dataDirLock?.Dispose();
        Physics.Dispose();
        if (CurrentOfFlow.Value == this) CurrentOfFlow.Value = null;
    }
}
