namespace Corvella.GamePlay.Lazers;

/// <summary>
/// Announces a moving laser's coming positions: one marker of a row shows at a time, stepping forward and back
/// by one at every turn end and turning at either end of the row. Each step records an undo step that restores the
/// exact marker and direction.
/// </summary>
public class MovingLazerTelegraphHelper : ScriptBehaviour
{
    public List<GameObject?> gridContainer = new();
    public int turnCounter;
    public bool forweard = true;

    [NonSerialized] GameManager? _game;

    protected override void Start()
    {
        _game = GameManager.Instance;
        _game?.OnTurnEndedEvent.AddListener(RecieveNextTurnBroadcast);
    }

    protected override void OnDestroy() => _game.OrNull()?.OnTurnEndedEvent.RemoveListener(RecieveNextTurnBroadcast);

    public virtual void RecieveNextTurnBroadcast()
    {
        int last = gridContainer.Count - 1;
        if (last < 0) return;
        var rewind = RewindStack.Instance;
        if (rewind is { isRewinding: true }) return;

        int before = turnCounter, index = Math.Clamp(turnCounter, 0, last);
        bool wasForward = forweard;
        Show(turnCounter, false);
        turnCounter = forweard ? Math.Min(index + 1, last) : Math.Max(index - 1, 0);
        if (turnCounter == last && last > 0) forweard = false;
        if (turnCounter == 0) forweard = true;
        Show(turnCounter, true);

        int shown = turnCounter;
        rewind?.AddActionToStack(gameObject, (_, done, _) =>
        {
            if (this)
            {
                Show(shown, false);
                turnCounter = before;
                forweard = wasForward;
                Show(before, true);
            }
            done.Invoke();
        }, false);
    }

    void Show(int i, bool on)
    {
        if (i >= 0 && i < gridContainer.Count && gridContainer[i] is { } marker && marker) marker.SetActive(on);
    }
}
