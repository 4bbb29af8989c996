using System.Runtime.InteropServices;

namespace Voltaro.Desktop.Audio;

/// <summary>
/// On a Linux machine without a sound card, ALSA prints a screenful of configuration errors while the audio
/// device is probed. We report the missing device ourselves in one line, so its own messages are dropped.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool _done;

    public static void Apply()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)set;
        setHandler(&Ignore);
        // The library stays loaded so the handler stays in force when the audio backend opens it again.
    }

    // ALSA's handler is variadic; a callee that ignores the extra arguments is safe in the C calling convention.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Ignore(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }
}
