namespace Mindpaw.Engine;

/// <summary>Installs each engine area's hooks and asset loaders. One line per area.</summary>
internal static class EngineSetup
{
    internal static void InstallAll()
    {
        RenderingSetup.Install();
        Audio.AudioSetup.Install();
        Navigation.NavigationSystem.Install();
        AnimationSetup.Install();
        Timeline.TimelineAudio.PlayOneShot = (path, at) => Audio.AudioSystem.PlayOneShot(path, at ?? default);
        PhysicsSetup.Install();
        UI.UISetup.Install();
    }
}
