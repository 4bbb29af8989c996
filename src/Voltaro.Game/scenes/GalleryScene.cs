using Voltaro.Engine;
using Voltaro.Engine.Scenes;
using static Voltaro.Game.Scenes.GalleryKit;

namespace Voltaro.Game.Scenes;

/// <summary>
/// A screen of the UI kit: each opens on a canvas of its own over the menu backdrop, most with the kit's header
/// band, and ends with the kit's nav bar (<see cref="GalleryKit.NavBar"/>) and whatever must draw over it.
/// </summary>
public abstract class GalleryScene : ISceneBuilder
{
    private readonly string? _number, _title;

    /// <param name="number">With <paramref name="title"/>, the header band drawn under everything else; none when null.</param>
    protected GalleryScene(string sceneName, string? number = null, string? title = null)
    {
        SceneName = sceneName;
        _number = number;
        _title = title;
    }

    public string SceneName { get; }

    public void Build(Runtime rt)
    {
        var canvas = Canvas(rt);
        Background(canvas);
        if (_number != null && _title != null) Header(canvas, _number, _title);
        Content(rt, canvas);
    }

    protected abstract void Content(Runtime rt, GameObject canvas);
}
