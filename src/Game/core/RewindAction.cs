namespace Ostrevane;

/// <summary>
/// One undo step: its owner, the callback that restores the earlier state (owner, completion, skip) and
/// whether it is a step of the player's own action, deferred to the end of a rewind.
/// </summary>
public readonly record struct RewindAction(GameObject owningObject, Action<GameObject, OnCompleteAction, bool> rewindAction, bool isPlayerAction);
