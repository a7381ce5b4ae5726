namespace Ostrevane;

/// <summary>
/// Data asset of one card action. <see cref="Act"/> runs it for an executor and raises the completion it was
/// given when done; one asset may run for several executors at once, each with its own finished flag.
/// </summary>
public abstract class ActionBase : DataAsset
{
    public GridDefinition gridDefinition = new();
    public EActionType actionType = EActionType.Move;
    /// <summary>Display name that replaces the card's default name.</summary>
    public string OverrideName = "";
    /// <summary>Per executor: true once its last run of this action finished.</summary>
    [NonSerialized] public Dictionary<GameObject, bool> currentExecutions = new(ReferenceEqualityComparer.Instance);

    /// <summary>Runs the action for <paramref name="player"/>; <paramref name="instantAction"/> asks for the end state at once.</summary>
    public abstract void Act(GameObject player, OnCompleteAction? onCompleteAction, bool instantAction);

    public virtual void CancelAction() { }
    public virtual void PreviewAction() { }
    public virtual void CancelPreviewAction() { }

    /// <summary>Whether the executor's last run of this action finished (false when it never ran it).</summary>
    public bool IsComplete(GameObject player) => currentExecutions.TryGetValue(player, out bool done) && done;

    protected void MarkStarted(GameObject player) => currentExecutions[player] = false;
    protected void MarkFinished(GameObject player) => currentExecutions[player] = true;

    /// <summary>Runs an asynchronous step of the action; a failure is logged, never lost.</summary>
    protected void Run(Task task, GameObject player) => Frame.Forget(task, $"{GetType().Name} {name} on {player.name}");
}
