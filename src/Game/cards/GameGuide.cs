namespace Corvella.CardSystem;

/// <summary>The assist guide. This early version holds the queries the hand's selection reads.</summary>
public class GameGuide : ScriptBehaviour
{
    static GameGuide? _instance;

    /// <summary>Whether the guide leads the player now.</summary>
    public bool guiding;
    /// <summary>The card the current step asks for.</summary>
    public CardDefinition? currentCard;

    public static bool IsActive => _instance.OrNull() is { guiding: true };

    /// <summary>The card to play at the current step, or null.</summary>
    public static CardDefinition? GetCurrentCard() => IsActive ? _instance!.currentCard : null;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
