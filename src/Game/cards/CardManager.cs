namespace Corvella.CardSystem;

/// <summary>The hand of cards. This early version holds the lock state and the hooks the game core calls.</summary>
public class CardManager : ScriptBehaviour
{
    static CardManager? _instance;

    public static CardManager? instance => _instance.OrNull();

    /// <summary>Backing plates of the hand's slots, switched with the in-level interface.</summary>
    public List<Transform> backingPlateTransforms = new();

    /// <summary>Raised when a card preview is cancelled.</summary>
    public EngineEvent onCardPreviewCanceled = new();

    /// <summary>The hand fills this in: puts a card back into its slot after a rewind.</summary>
    public event Action<int, CardDefinition?>? cardReturned;

    /// <summary>The hand fills this in: cancels a psychic card waiting for its target.</summary>
    public event Action? psychicCardCancelled;

    /// <summary>While true, card presses are refused.</summary>
    public bool CardsLocked { get; private set; }

    protected override void Awake() => _instance = this;

    public void SetLockCardState(bool locked) => CardsLocked = locked;

    public void CancelPsycCard() => psychicCardCancelled?.Invoke();

    public void ReplaceCardAtPosition(int slot, CardDefinition? definition) => cardReturned?.Invoke(slot, definition);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
