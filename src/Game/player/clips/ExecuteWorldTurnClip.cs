/*
 * Adds nothing to its base; ExecuteWorldTurnBehaviour holds the turn logic.
 */
namespace Ostrevane;

public sealed class ExecuteWorldTurnClip : ClipAsset<ExecuteWorldTurnBehaviour> { }
