using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Mindpaw.Engine.RaylibBackend;

/// <summary>
/// On Linux the sound library (ALSA) writes its own error lines to stderr while raylib looks for a device: on a
/// machine without one, a few dozen lines before the game's one-line notice. ALSA lets a program replace the
/// handler of those lines; this one drops them while the device is opened.
/// </summary>
internal static unsafe class AlsaErrors
{
    /// <summary>Runs <paramref name="open"/> with ALSA's error lines dropped; elsewhere (no ALSA) it simply runs.</summary>
    public static void Quiet(Action open)
    {
        var setHandler = HandlerSetter();
        if (setHandler is null)
        {
            open();
            return;
        }
        setHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Drop);
        try { open(); }
        finally { setHandler(IntPtr.Zero); } // ALSA's own handler again, for faults while the game runs
    }

    /// <summary>snd_lib_error_set_handler, when the library is there.</summary>
    static delegate* unmanaged[Cdecl]<IntPtr, int> HandlerSetter()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var lib)) return null;
        return NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var f) ? (delegate* unmanaged[Cdecl]<IntPtr, int>)f : null;
    }

    // ALSA passes a printf format and its arguments after these; none of it is read
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Drop(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
}
