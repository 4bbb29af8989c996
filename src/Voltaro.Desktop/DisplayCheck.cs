using System.Runtime.InteropServices;

namespace Voltaro.Desktop;

/// <summary>
/// raylib carries on past a window it could not open and then crashes in its GL set-up, so on Linux we make
/// sure there is an X display to talk to before asking for a window.
/// </summary>
/// <remarks>
/// The check's connection stays open until the window has its own. An X server whose last client leaves
/// resets itself and drops every connection that arrives meanwhile; on a virtual screen with no other client
/// (Xvfb, xvfb-run) closing the check's connection just before the window opened made the window's
/// connection fail now and then, and raylib then crashed.
/// </remarks>
internal sealed unsafe class DisplayCheck : IDisposable
{
    private const int ConnectTries = 5;
    private const int ConnectRetryMs = 100;

    private IntPtr _x11;
    private IntPtr _display;
    private delegate* unmanaged[Cdecl]<IntPtr, int> _close;

    private DisplayCheck() { }

    /// <summary>Null when a window can be opened, else why not; <paramref name="hold"/> is disposed once the window is open.</summary>
    public static string? Problem(out IDisposable hold)
    {
        var check = new DisplayCheck();
        hold = check;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display (DISPLAY is not set)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out check._x11)) return "libX11 is not installed";
        if (!NativeLibrary.TryGetExport(check._x11, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(check._x11, "XCloseDisplay", out var close))
        {
            check.Dispose();
            return "libX11 is unusable";
        }
        check._close = (delegate* unmanaged[Cdecl]<IntPtr, int>)close;
        var xOpen = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open;
        // A server resetting after another program was its last client drops connections for a moment.
        for (int i = 0; i < ConnectTries && check._display == IntPtr.Zero; i++)
        {
            if (i > 0) Thread.Sleep(ConnectRetryMs);
            check._display = xOpen(IntPtr.Zero);
        }
        if (check._display == IntPtr.Zero)
        {
            check.Dispose();
            return $"cannot connect to the display {display}";
        }
        return null;
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero) _close(_display);
        _display = IntPtr.Zero;
        if (_x11 != IntPtr.Zero) NativeLibrary.Free(_x11);
        _x11 = IntPtr.Zero;
    }
}
