/*
 * Applies a first pattern a few frames after start, then one more on each world-turn event, with
 * every later step pushing an undo action that reapplies its predecessor.
 */
namespace Ostrevane;

/// <summary>Shows and hides sets of objects in a repeating pattern, one pattern per world turn, each change undoable.</summary>
public class ObjectToggleTurnController : ScriptBehaviour
{
    const int StartFrames = 9;

    public OTTInformation[] turnInformation = [];
    public int currentTurn = -1;

    /// <summary>
    /// The manager Begin subscribed to, kept so OnDestroy unsubscribes from that same one; null
    /// until the wait ends.
    /// </summary>
    [NonSerialized] GameManager? _listened;

    protected override void Start() => StartRoutine(Begin());

    IEnumerator Begin()
    {
        yield return Wait.Frames(StartFrames);
        _listened = GameManager.Instance;
        _listened?.OnWorldTurnEvent.AddListener(RecieveNextTurnBroadcast);
        RecieveNextTurnBroadcast();
    }

    protected override void OnDestroy() => _listened?.OnWorldTurnEvent.RemoveListener(RecieveNextTurnBroadcast);

    public void RecieveNextTurnBroadcast()
    {
        if (turnInformation.Length == 0) return;
        int previous = currentTurn;
        // With three patterns the index runs -1, 0, 1, 2, 0.
        currentTurn = currentTurn + 1 >= turnInformation.Length ? 0 : currentTurn + 1;
        Apply(currentTurn);
        // The opening pattern has no predecessor to restore, so it records no undo.
        if (previous < 0) return;
        RewindStack.Instance?.AddActionToStack(gameObject, (_, done, _) =>
        {
            currentTurn = previous;
            Apply(previous);
            done.Invoke();
        }, false);
    }

    void Apply(int index)
    {
        // Objects absent from this pattern keep their current state.
        foreach (var entry in turnInformation[index].data)
            foreach (var o in entry.obejcts)
                o.OrNull()?.SetActive(entry.state);
    }
}
