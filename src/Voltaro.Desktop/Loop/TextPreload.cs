using Voltaro.Desktop.Rendering;
using Voltaro.Engine;
using Voltaro.Platform;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;

namespace Voltaro.Desktop.Loop;

/// <summary>
/// When a scene comes in, lays out every caption it holds (and the platform's overlays') before it is first
/// drawn, so glyphs are not added to the atlas mid-animation.
/// </summary>
internal sealed class TextPreload : ILoopObserver
{
    private readonly TextRenderer _text;
    private readonly FontSet _fonts;
    private readonly List<Label> _labels = new();
    private Scene? _seen;

    public TextPreload(TextRenderer text, FontSet fonts)
    {
        _text = text;
        _fonts = fonts;
    }

    public void EngineDone(GameLoop loop)
    {
        var runtime = loop.Runtime;
        if (ReferenceEquals(_seen, runtime.ActiveScene)) return;
        _seen = runtime.ActiveScene;
        Prepare(runtime);
        _fonts.EndFrame(force: true);
    }

    private void Prepare(Runtime runtime)
    {
        _labels.Clear();
        foreach (var root in runtime.ActiveScene.RootObjects) root.GetComponentsInChildren(_labels, includeInactive: true);
        foreach (var root in runtime.KeptScene.RootObjects) root.GetComponentsInChildren(_labels, includeInactive: true);
        foreach (var l in _labels)
            if (!string.IsNullOrEmpty(l.Text)) _text.Prepare(l.Text);
        _labels.Clear();
        // The platform's overlays are built when first shown; their captions are known now.
        foreach (var caption in PlatformTexts.For(runtime.Language).All) _text.Prepare(caption);
        if (PlatformServices.Of(runtime).HouseAd is { } ad)
        {
            _text.Prepare(ad.Headline);
            _text.Prepare(ad.CallToAction);
        }
    }
}
