namespace Voltaro.Engine.Scenes;

/// <summary>A loaded scene: its root objects. The kept objects live in a scene of their own.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Roots = new();

    internal Scene(string name, bool isKeptScene = false)
    {
        Name = name;
        IsKeptScene = isKeptScene;
    }

    public string Name { get; }
    public bool IsKeptScene { get; }
    public IReadOnlyList<GameObject> RootObjects => Roots;
    public bool IsLoaded { get; internal set; }
}

/// <summary>An asynchronous scene load: progress runs 0..1 over several frames, then <see cref="IsDone"/>.</summary>
public sealed class SceneLoad : Timing.IAwaitable
{
    internal SceneLoad(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>True when the scene could not be loaded (unknown name); <see cref="IsDone"/> is true too.</summary>
    public bool Failed { get; internal set; }
    internal int FramesLeft;
}

/// <summary>Builds scenes by name: each builder creates the scene's objects with their components.</summary>
public sealed class SceneManager
{
    // Frames an asynchronous load spreads over before the scene appears.
    private const int AsyncLoadFrames = 4;

    private readonly Runtime _runtime;
    private readonly Dictionary<string, Action<Runtime>> _builders = new(StringComparer.Ordinal);
    private string? _pendingSync;
    private SceneLoad? _pendingAsync;

    internal SceneManager(Runtime runtime) => _runtime = runtime;

    public string ActiveSceneName => _runtime.ActiveScene.Name;
    public IEnumerable<string> RegisteredNames => _builders.Keys;
    public bool HasScene(string name) => _builders.ContainsKey(name);

    public void Register(string name, Action<Runtime> builder) => _builders[name] = builder;

    /// <summary>Loads a scene by name; it replaces the current one after this frame.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            LogUnknown(name);
            return;
        }
        _pendingSync = name;
    }

    /// <summary>Loads a scene over several frames; the returned operation reports progress and completion.</summary>
    public SceneLoad LoadAsync(string name)
    {
        var op = new SceneLoad(name);
        if (!_builders.ContainsKey(name))
        {
            LogUnknown(name);
            op.Failed = true;
            op.IsDone = true;
            op.Progress = 1f;
            return op;
        }
        op.FramesLeft = AsyncLoadFrames;
        _pendingAsync = op;
        return op;
    }

    internal void Build(string name, Runtime runtime) => _builders[name](runtime);

    private void LogUnknown(string name) =>
        _runtime.Log.Write($"Scene '{name}' couldn't be loaded: no scene of that name is registered; staying in '{_runtime.ActiveScene.Name}'");

    /// <summary>Applies the loads that are due; called at the end of every frame.</summary>
    internal void EndOfFrame()
    {
        if (_pendingSync != null)
        {
            string name = _pendingSync;
            _pendingSync = null;
            _runtime.LoadNow(name);
            return;
        }
        var op = _pendingAsync;
        if (op == null) return;
        op.FramesLeft--;
        if (op.FramesLeft > 0)
        {
            op.Progress = (float)(AsyncLoadFrames - op.FramesLeft) / AsyncLoadFrames * 0.9f;
            return;
        }
        _pendingAsync = null;
        _runtime.LoadNow(op.SceneName);
        op.Progress = 1f;
        op.IsDone = true;
    }
}
