using Voltaro.Engine;
using Voltaro.Game;

namespace Voltaro.Desktop.Loop;

/// <summary>
/// Once a scene's first frames are up (the second uploads every texture it names), a fresh start's art may be
/// made on every core.
/// </summary>
internal sealed class FirstFramesSignal(GameResources resources) : ILoopObserver
{
    private const int AfterFrame = 2;

    public void Shown(GameLoop loop)
    {
        if (loop.Frame == AfterFrame) resources.FirstFramesShown();
    }
}
