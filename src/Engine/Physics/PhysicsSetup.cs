/*
 * Hooks physics into the engine: PhysicsWorld.Step runs in the fixed-step stage and
 * PhysicsWorld.Reset on reset.
 */
namespace Mindpaw.Engine;

internal static class PhysicsSetup
{
    internal static void Install()
    {
        EngineSystems.Register(FrameStage.FixedStep, 0, "physics", PhysicsWorld.Step);
        EngineSystems.OnReset("physics", PhysicsWorld.Reset);
    }
}
