using System.Runtime.InteropServices;

namespace Voltaro.Desktop;

/// <summary>
/// raylib carries on past a window it could not open and then crashes in its GL set-up, so on Linux we make
/// sure there is an X display to talk to before asking for a window.
/// </summary>
internal static unsafe class DisplayCheck
{
    /// <summary>Null when a window can be opened, else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display (DISPLAY is not set)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "libX11 is not installed";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return "libX11 is unusable";
            var xOpen = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open;
            var xClose = (delegate* unmanaged[Cdecl]<IntPtr, int>)close;
            IntPtr d = xOpen(IntPtr.Zero);
            if (d == IntPtr.Zero) return $"cannot connect to the display {display}";
            xClose(d);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
