using Voltaro.Engine;

namespace Voltaro.Desktop.Loop;

/// <summary>
/// --screenshot: the picture of the last frame, taken after it is drawn and before it is shown; a run that
/// quits before its frame count gets the picture of the state it quit in.
/// </summary>
internal sealed class FinalScreenshot : ILoopObserver
{
    private readonly string _path;
    private readonly TextWriter _stderr;
    private readonly RaylibBackend _window;
    private bool _taken;

    public FinalScreenshot(string path, RaylibBackend window, TextWriter stderr)
    {
        _path = path;
        _window = window;
        _stderr = stderr;
    }

    public bool Failed { get; private set; }

    public void Drawn(GameLoop loop)
    {
        if (loop.Frame == loop.FrameLimit) Take(loop.Runtime);
    }

    public void Ended(GameLoop loop)
    {
        if (!_taken) _window.DrawExtra(loop.Runtime, () => Take(loop.Runtime));
    }

    private void Take(Runtime runtime)
    {
        _taken = true;
        bool ok;
        try { ok = Screenshots.Capture(_path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { ok = false; }
        if (ok) runtime.Log.Write($"Screenshot saved: {_path}");
        else _stderr.WriteLine($"voltaro: --screenshot: could not write {_path}");
        Failed = !ok;
    }
}
