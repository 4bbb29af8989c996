using System.Diagnostics;
using System.Globalization;
using Voltaro.Engine;

namespace Voltaro.Desktop.Loop;

/// <summary>
/// For measuring: with VOLTARO_STARTUP_TRACE=1 each step of the start prints when it ended, counted from the
/// process's start as the first frame's log line is, and what it took on this thread. The log stays as it is.
/// </summary>
internal sealed class StartupTrace : ILoopObserver
{
    public static readonly bool On = Environment.GetEnvironmentVariable("VOLTARO_STARTUP_TRACE") == "1";

    private static readonly DateTime ProcessStart = On ? Process.GetCurrentProcess().StartTime : default;
    private static double _last;

    public static void Mark(string step)
    {
        if (!On) return;
        double now = (DateTime.Now - ProcessStart).TotalMilliseconds;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup {now,6:F0} ms  +{now - _last,5:F0}  {step}"));
        _last = now;
    }

    public void EngineDone(GameLoop loop)
    {
        if (loop.Frame <= 2) Mark("engine frame " + loop.Frame);
    }

    public void Drawn(GameLoop loop)
    {
        if (loop.Frame <= 2) Mark("drawn " + loop.Frame);
    }

    public void Shown(GameLoop loop)
    {
        if (loop.Frame <= 2) Mark("shown " + loop.Frame);
    }
}
