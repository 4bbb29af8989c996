using System.Diagnostics;
using System.Globalization;
using Voltaro.Engine;

namespace Voltaro.Desktop.Loop;

/// <summary>Logs when the first picture reached the screen, counted from the start of the process.</summary>
internal sealed class FirstFrameLog : ILoopObserver
{
    public void Shown(GameLoop loop)
    {
        if (loop.Frame != 1) return;
        var runtime = loop.Runtime;
        runtime.Log.Write(string.Create(CultureInfo.InvariantCulture,
            $"First frame of '{runtime.Scenes.ActiveSceneName}' shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after start"));
    }
}
