using System.Reflection;
using Voltaro.Engine;

namespace Voltaro.Game;

/// <summary>Installs the game into a runtime: its art, its sounds and every scene builder.</summary>
public static class GameSetup
{
    /// <summary>The scene a run starts in when no other is asked for.</summary>
    public const string FirstScene = "Splash";

    private static readonly Lazy<ISceneBuilder[]> Builders = new(DiscoverBuilders);

    /// <param name="resourcesOnDemand">For a run that neither draws nor plays: art and sound made only when asked for.</param>
    public static void Install(Runtime runtime, IEnumerable<ISceneBuilder>? extraScenes = null, bool resourcesOnDemand = false)
    {
        GameResources.Install(runtime, resourcesOnDemand);
        foreach (var b in Builders.Value) runtime.Scenes.Register(b.SceneName, b.Build);
        if (extraScenes != null)
            foreach (var b in extraScenes) runtime.Scenes.Register(b.SceneName, b.Build);
    }

    public static IEnumerable<string> SceneNames => Builders.Value.Select(b => b.SceneName);


    private static ISceneBuilder[] DiscoverBuilders() =>
        typeof(GameSetup).Assembly.GetTypes()
            .Where(t => typeof(ISceneBuilder).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) != null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .Select(t => (ISceneBuilder)Activator.CreateInstance(t)!)
            .ToArray();
}
