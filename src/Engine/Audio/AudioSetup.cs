/*
 * Hooks audio into the engine: the per-frame update, the state reset, and the loader that turns
 * files into AudioClips.
 */
namespace Mindpaw.Engine.Audio;

internal static class AudioSetup
{
    internal static void Install()
    {
        EngineSystems.Register(FrameStage.PostLateUpdate, 100, "audio", AudioSystem.Update);
        EngineSystems.OnReset("audio", AudioSystem.Reset);
        Resources.RegisterLoader(new Resources.Loader(typeof(AudioClip), [".wav", ".ogg", ".json"], (file, path, _) => AudioClip.FromFile(file, path)));
    }
}
