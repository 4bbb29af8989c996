namespace Voltaro.Engine.Scenes;

/// <summary>
/// The shared instances of the game's managers: the recorded one, else one found among the loaded objects, else a
/// new kept object of the given name. A recorded instance of a destroyed object or of an earlier runtime counts as none.
/// </summary>
public static class Singleton
{
    public static T Resolve<T>(ref T? recorded, string objectName) where T : Component, new()
    {
        var runtime = Runtime.Current;
        if (recorded != null && !IsLive(recorded, runtime)) recorded = null;
        if (recorded == null)
        {
            recorded = runtime.FindObjectOfType<T>();
            if (recorded == null)
            {
                var go = runtime.CreateObject(objectName);
                recorded = go.AddComponent<T>();
                runtime.Keep(go);
            }
        }
        return recorded;
    }

    /// <summary>The recorded instance while it is alive in the current runtime, else null; never creates one.</summary>
    public static T? Existing<T>(T? recorded) where T : Component =>
        recorded != null && Runtime.HasCurrent && IsLive(recorded, Runtime.Current) ? recorded : null;

    private static bool IsLive(Component c, Runtime runtime) => !c.IsDestroyed && c.IsAttached && c.Runtime == runtime;
}
