using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Mindpaw.Engine.RaylibBackend;

/// <summary>
/// raylib's own lines go to the game's log (console and Player.log) instead of standard output. A thread can
/// hold back its less serious lines for a while (<see cref="Quiet"/>) without hiding those of other threads, as
/// raylib's one global level would: the sound device opens on a worker while the window opens on the main thread.
/// </summary>
internal static unsafe class RaylibLog
{
    static bool _installed;
    [ThreadStatic] static int _least;

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        Raylib.SetTraceLogCallback(&OnLine);
    }

    /// <summary>Runs <paramref name="work"/> with this thread's raylib lines below <paramref name="least"/> dropped.</summary>
    public static void Quiet(TraceLogLevel least, Action work)
    {
        int before = _least;
        _least = (int)least;
        try { work(); }
        finally { _least = before; }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnLine(int level, sbyte* text, sbyte* args)
    {
        if (level < _least) return;
        try
        {
            string line = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (level >= (int)TraceLogLevel.Error) Log.Error(line);
            else if (level == (int)TraceLogLevel.Warning) Log.Warning(line);
            else Log.Info(line);
        }
        catch (Exception) { } // a line that cannot be formatted is not worth ending the game over
    }
}
