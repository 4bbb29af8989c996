using Voltaro.Engine.Diagnostics;
using Voltaro.Engine.Storage;

namespace Voltaro.Desktop;

/// <summary>
/// F12 screenshots into the data dir. raylib takes its own on F12 (numbered from 000 every run); we give those
/// a dated name so no run overwrites another's. Should the native library not take one, we take it ourselves.
/// </summary>
internal sealed class BuiltInScreenshots
{
    // Frames to wait for raylib's own file before deciding it does not make one.
    private const int NativeWaitFrames = 3;

    private readonly string _dir;
    private int _waiting = -1;
    private bool _nativeMissing;
    private bool _captureNow;

    public BuiltInScreenshots(string dir) => _dir = dir;

    /// <summary>Inside the frame's drawing, before it is shown.</summary>
    public void DuringDraw(bool f12Pressed, Log log)
    {
        if (f12Pressed)
        {
            if (_nativeMissing) _captureNow = true;
            else
            {
                _waiting = 0;
                MoveAsideLinks(log);
            }
        }
        if (!_captureNow) return;
        _captureNow = false;
        string path = Screenshots.NextPath(_dir, DateTime.Now);
        if (Screenshots.Capture(path)) log.Write($"Screenshot saved: {path}");
        else log.Write($"Screenshot could not be written to {path}");
    }

    /// <summary>
    /// raylib writes its F12 file (screenshot000.png and on) at the end of this frame, following a link planted
    /// under that name: anything there but a file goes aside first.
    /// </summary>
    private void MoveAsideLinks(Log log)
    {
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(_dir, "screenshot*.png"))
            {
                if (SafeFile.KindOfEntry(entry) == SafeFile.Entry.Regular) continue;
                log.Write($"Screenshot: '{entry}' is not a file of the game's own; moved aside to '{SafeFile.MoveAside(entry)}'");
            }
        }
        catch (IOException ex) { log.Write($"Screenshot could not be kept: {ex.Message}"); }
        catch (UnauthorizedAccessException ex) { log.Write($"Screenshot could not be kept: {ex.Message}"); }
    }

    /// <summary>After the frame is shown: rename what raylib wrote, or take over when it wrote nothing.</summary>
    public void AfterFrame(Log log)
    {
        if (_waiting < 0) return;
        bool found = false;
        try
        {
            foreach (var file in Directory.EnumerateFiles(_dir, "screenshot*.png"))
            {
                if (SafeFile.KindOfEntry(file) != SafeFile.Entry.Regular) continue;
                string target = Screenshots.NextPath(_dir, File.GetLastWriteTime(file));
                File.Move(file, target);
                log.Write($"Screenshot saved: {target}");
                found = true;
            }
        }
        catch (IOException ex) { log.Write($"Screenshot could not be kept: {ex.Message}"); }
        catch (UnauthorizedAccessException ex) { log.Write($"Screenshot could not be kept: {ex.Message}"); }
        if (found)
        {
            _waiting = -1;
            return;
        }
        if (++_waiting > NativeWaitFrames)
        {
            _waiting = -1;
            _nativeMissing = true;
            _captureNow = true;
        }
    }
}
