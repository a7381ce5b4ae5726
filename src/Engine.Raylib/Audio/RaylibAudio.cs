using Mindpaw.Engine.Audio;
using Raylib_cs;

namespace Mindpaw.Engine.RaylibBackend;

/// <summary>Plays the engine's audio through raylib when a sound device opens; otherwise audio stays silent.</summary>
public static class RaylibAudio
{
    static RaylibAudioBackend? _backend;
    static Task? _opening;

    /// <summary>
    /// Starts opening the sound device on a worker (the sound server or each driver in turn is tried, which takes a
    /// while): the window opens meanwhile. <see cref="Install"/> waits for it.
    /// </summary>
    public static void StartOpening()
    {
        if (_backend is not null || _opening is not null) return;
        RaylibLog.Install();
        _opening = Task.Run(Open);
    }

    // without a device the sound libraries' own lines say no more than the notice Install writes
    static void Open() => RaylibLog.Quiet(TraceLogLevel.Error, () => AlsaErrors.Quiet(Raylib.InitAudioDevice));

    /// <summary>Opens the sound device and makes it the engine's audio backend. False (and silent audio) when there is no device.</summary>
    public static bool Install()
    {
        if (_backend is not null) return true;
        if (_opening is { } opening)
        {
            _opening = null;
            opening.Wait();
        }
        else
        {
            RaylibLog.Install();
            Open();
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("Audio: no sound device could be opened; the game runs without sound");
            return false;
        }
        _backend = new RaylibAudioBackend();
        AudioSystem.SetBackend(_backend);
        RaylibBackend.AddPoller("audio", 100, _backend.Poll);
        RaylibBackend.AddShutdown("audio", 100, Shutdown);
        return true;
    }

    static void Shutdown()
    {
        if (_backend is null) return;
        AudioSystem.SetBackend(null);
        _backend = null;
        Raylib.CloseAudioDevice();
    }
}
