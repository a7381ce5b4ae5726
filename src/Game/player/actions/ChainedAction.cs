/*
 * Plays the members in array order within one coroutine. Each gets a null completion and is
 * awaited by polling its finished flag for this executor, so only the chain's own completion
 * reaches the caller.
 */
namespace Ostrevane;

/// <summary>Runs its actions one after another, each once the one before reports finished; then completes.</summary>
public class ChainedAction : ActionBase
{
    public ActionDefinition?[] actions = [];

    public override void Act(GameObject player, OnCompleteAction? onCompleteAction, bool instantAction)
    {
        var routine = Chain(player, onCompleteAction, instantAction);
        var host = player.GetComponent<ScriptBehaviour>();
        if (host is not null && host.gameObject.activeInHierarchy) host.StartRoutine(routine);
        else Routines.Run(routine);
    }

    System.Collections.IEnumerator Chain(GameObject player, OnCompleteAction? onCompleteAction, bool instantAction)
    {
        MarkStarted(player);
        foreach (var member in actions)
        {
            if (member is null)
            {
                Log.Warning($"ChainedAction {name}: an empty member is skipped");
                continue;
            }
            // Act clears the member's flag before it returns, so a true left by an earlier run
            // cannot end the wait below early.
            member.Act(player, null, instantAction);
            while (!member.IsComplete(player)) yield return null;
        }
        onCompleteAction?.Invoke();
        MarkFinished(player);
    }
}
