namespace Voltaro.Engine.Scenes;

/// <summary>
/// The shared instances of the game's managers, one per runtime: the recorded one while it is alive in the
/// current runtime, else this runtime's own, else one found among the loaded objects, else a new kept object of
/// the given name. A recorded instance of a destroyed object or of another runtime counts as none; the static
/// field the caller records it in is only the quick way back to it.
/// </summary>
public static class Singleton
{
    public static T Resolve<T>(ref T? recorded, string objectName) where T : Component, new()
    {
        var runtime = Runtime.Current;
        // Read once: another runtime may record its own meanwhile.
        var found = recorded;
        if (found != null && IsLive(found, runtime)) return found;
        found = Registered<T>(runtime) ?? runtime.FindObjectOfType<T>();
        if (found == null)
        {
            var go = runtime.CreateObject(objectName);
            found = go.AddComponent<T>();
            runtime.Keep(go);
        }
        runtime.Singletons[typeof(T)] = found;
        recorded = found;
        return found;
    }

    /// <summary>The instance alive in the current runtime, else null; never creates one.</summary>
    public static T? Existing<T>(T? recorded) where T : Component
    {
        if (!Runtime.HasCurrent) return null;
        var runtime = Runtime.Current;
        return recorded != null && IsLive(recorded, runtime) ? recorded : Registered<T>(runtime);
    }

    private static T? Registered<T>(Runtime runtime) where T : Component =>
        runtime.Singletons.TryGetValue(typeof(T), out var c) && IsLive(c, runtime) ? (T)c : null;

    private static bool IsLive(Component c, Runtime runtime) => !c.IsDestroyed && c.IsAttached && c.Runtime == runtime;
}
