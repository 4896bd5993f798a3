using System.Runtime.InteropServices;

namespace QX.Engine.Desktop;

/// <summary>
/// ALSA prints its own diagnostics straight to the terminal while the sound device is probed (a wall of "cannot find
/// card" lines on a machine without sound). The game already says in one line that it runs silently, so ALSA's
/// messages are sent nowhere. Where ALSA is not installed this does nothing.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool s_done;

    public static void Apply()
    {
        if (s_done || !OperatingSystem.IsLinux()) return;
        s_done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out nint lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out nint set)) return;
        // the handler is variadic in C; ignoring the variable part is safe for the callee
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set;
        setHandler(&Ignore);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
