/*
 * Registers Input.Sample for the BeginFrame stage and Input.Reset for engine resets.
 */
namespace Mindpaw.Engine;

internal static class InputSetup
{
    internal static void Install()
    {
        EngineSystems.Register(FrameStage.BeginFrame, 0, "input", Input.Sample);
        EngineSystems.OnReset("input", Input.Reset);
    }
}
