namespace Corvella.Audio;

/// <summary>Raises per-level events as cards are used (after every accepted play and every rewind), for the level's audio.</summary>
public class FmodCardEvents : ScriptBehaviour
{
    [NonSerialized] public PresetStack? stack;
    /// <summary>Raised when every card of the stack has been used.</summary>
    public EngineEvent onAllCardsUsed = new();
    /// <summary>Entry i is raised when the used-card count becomes i + 1.</summary>
    public EngineEvent?[] onCardIdxUsed = [];
    public int amount;

    CardManager? _hand;
    RewindStack? _rewind;

    protected override void Start()
    {
        stack = FindFirstObjectByType<PresetStack>();
        _hand = CardManager.Instance;
        _hand?.onCardExecuted.AddListener(CardUsed);
        _rewind = RewindStack.Instance;
        _rewind?.onRewindFinishedEvent.AddListener(CardUsed);
    }

    protected override void OnDestroy()
    {
        _hand?.onCardExecuted.RemoveListener(CardUsed);
        _rewind?.onRewindFinishedEvent.RemoveListener(CardUsed);
    }

    public void CardUsed()
    {
        int n = CardManager.Instance?.UsedCards.Count ?? 0;
        if (n >= 1 && n - 1 < onCardIdxUsed.Length) onCardIdxUsed[n - 1]?.Invoke();
        if (stack.Alive() && n == stack.randomisedStack.Length) onAllCardsUsed.Invoke();
    }
}
