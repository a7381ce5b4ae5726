namespace Mindpaw.Engine.UI;

/// <summary>Installs input (read at the start of the frame) and the UI pass (after LateUpdate).</summary>
internal static class UISetup
{
    internal static void Install()
    {
        InputSetup.Install();
        EngineSystems.Register(FrameStage.PostLateUpdate, 0, "ui", UISystem.Frame);
        EngineSystems.OnReset("ui", UISystem.Reset);
    }
}
