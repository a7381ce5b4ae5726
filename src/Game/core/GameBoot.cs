using CV;

namespace Ostrevane;

/// <summary>Load-time hooks: what the game makes once the engine is up and before the first scene loads.</summary>
public static class GameBoot
{
    /// <summary>Call once after <see cref="EngineRuntime.Initialize"/> (or a reset) and before loading build index 0.</summary>
    public static void RunLoadTimeHooks()
    {
        OrientationController.Init();
        DeviceIdentifier.Init();
        LocalizationManager.Init();
        _ = AccountManager.Current;
        Performance.V2.DynamicResolutionController.Init();
        GCController.InitializeGCController();
    }
}
