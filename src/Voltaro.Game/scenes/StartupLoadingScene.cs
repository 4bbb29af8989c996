using System.Numerics;
using Voltaro.Engine;
using Voltaro.Game.Art;
using Voltaro.Game.Startup;
using static Voltaro.Game.Scenes.GalleryKit;

namespace Voltaro.Game.Scenes;

/// <summary>The loading screen: the title and loading pictures (set by language at start) and a pulsing wait.</summary>
public sealed class StartupLoadingScene : ISceneBuilder
{
    public string SceneName => "Loading2";

    private const int Dots = 3;
    private const float DotPeriod = 0.9f;

    public void Build(Runtime rt)
    {
        var canvas = Canvas(rt);
        Background(canvas, ArtCatalog.BgSplash);
        Image(canvas, "Glow", ArtCatalog.UiCircle, W / 2f, 280f, 1000f, 480f, Color.White.WithAlpha(0.10f));
        // Language-neutral artwork until the loading script picks the device language's.
        Image(canvas, "title", ArtCatalog.Title, W / 2f, 270f, 820f, 300f, preserveAspect: true);
        Image(canvas, "loading", ArtCatalog.Loading, W / 2f, 520f, 512f, 128f, preserveAspect: true);
        for (int i = 0; i < Dots; i++)
        {
            var dot = Image(canvas, "Dot " + (i + 1), ArtCatalog.UiCircle, W / 2f + (i - 1) * 34f, 612f, 18f, 18f, Color.White);
            Pulse(dot, DotPeriod, 0.6f, 1f, 1f - (float)i / Dots);
        }
        // A root of its own: the script's object outlives the scene to report the end of the load.
        rt.CreateObject(StartupObjects.LoadingScript).AddComponent<LoadingScript>();
    }
}
