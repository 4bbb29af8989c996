using Voltaro.Engine;
using Voltaro.Game.Scenes;

namespace Voltaro.Game;

/// <summary>Installs the game into a runtime: its art, its sounds and every scene builder.</summary>
public static class GameSetup
{
    /// <summary>The scene a run starts in when no other is asked for.</summary>
    public const string FirstScene = "Splash";

    // Listed, not found by reflection: walking every type of the assembly cost a start about 20 ms before the
    // command line could even be checked. A test holds the list to the builders the assembly defines.
    private static readonly Lazy<ISceneBuilder[]> Builders = new(() =>
    [
        new GalleryAnimationScene(), new GalleryEndpopupScene(), new GalleryPlayScene(), new GalleryStageScene(),
        new GalleryTitleScene(), new GameScene(), new MenuScene(), new StartupLoadingScene(), new StartupSplashScene(),
    ]);

    /// <param name="resourcesOnDemand">For a run that neither draws nor plays: art and sound made only when asked for.</param>
    public static void Install(Runtime runtime, IEnumerable<ISceneBuilder>? extraScenes = null, bool resourcesOnDemand = false)
    {
        GameResources.Install(runtime, resourcesOnDemand);
        foreach (var b in Builders.Value) runtime.Scenes.Register(b.SceneName, b.Build);
        if (extraScenes != null)
            foreach (var b in extraScenes) runtime.Scenes.Register(b.SceneName, b.Build);
    }

    public static IEnumerable<string> SceneNames => Builders.Value.Select(b => b.SceneName);

    /// <summary>The types of the scene builders installed.</summary>
    internal static IEnumerable<Type> BuilderTypes => Builders.Value.Select(b => b.GetType());
}
