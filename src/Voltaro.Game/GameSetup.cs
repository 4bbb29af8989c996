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

    /// <param name="resources">The run's art and sound; the run disposes of it after the runtime.</param>
    public static void Install(Runtime runtime, GameResources resources, IEnumerable<ISceneBuilder>? extraScenes = null)
    {
        resources.Install(runtime);
        foreach (var b in Builders.Value) runtime.Scenes.Register(b.SceneName, b.Build);
        if (extraScenes != null)
            foreach (var b in extraScenes) runtime.Scenes.Register(b.SceneName, b.Build);
    }

    public static IEnumerable<string> SceneNames => Builders.Value.Select(b => b.SceneName);

    /// <summary>The types of the scene builders installed.</summary>
    internal static IEnumerable<Type> BuilderTypes => Builders.Value.Select(b => b.GetType());
}
