using Mindpaw.Engine.Navigation;

namespace Corvella.AI;

/// <summary>
/// Rescans the level's pathfinding whenever its object is switched on or off. The object's components switch one
/// after another, so the scan waits for the start of the next frame, when all its colliders have switched.
/// </summary>
public class UpdateGraphOnActivationStateChange : ScriptBehaviour
{
    protected override void OnEnable() => Rescan();

    protected override void OnDisable() => Rescan();

    static void Rescan() => Pathfinder.active?.ScanAsync();
}
