using Mindpaw.Engine.Timeline;

namespace Mindpaw.Engine;

/// <summary>Animators and clip players evaluate first in PreLateUpdate, then the timeline directors (whose clips win over them).</summary>
internal static class AnimationSetup
{
    internal static void Install()
    {
        EngineSystems.Register(FrameStage.PreLateUpdate, 0, "animation", AnimationSystem.Update);
        EngineSystems.Register(FrameStage.PreLateUpdate, 10, "timeline", DirectorSystem.Update);
        EngineSystems.OnReset("animation", AnimationSystem.Reset);
        EngineSystems.OnReset("timeline", DirectorSystem.Reset);
    }
}
