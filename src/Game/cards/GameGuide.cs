namespace Ostrevane;

/// <summary>The assist guide. This early version holds the queries the hand's selection reads.</summary>
public class GameGuide : ScriptBehaviour
{
    /// <summary>Whether the guide leads the player now.</summary>
    public bool guiding;
    /// <summary>The card the current step asks for.</summary>
    public CardDefinition? currentCard;

    public static GameGuide? Instance => Singleton<GameGuide>.Instance;

    public static bool IsActive => Instance is { guiding: true };

    /// <summary>The card to play at the current step, or null.</summary>
    public static CardDefinition? GetCurrentCard() => Instance is { guiding: true } guide ? guide.currentCard : null;

    /// <summary>Where the current step wants its kinetic object.</summary>
    public static Vector3 GetCurrentKineticTargetPos() => Vector3.Zero;

    protected override void Awake() => Singleton<GameGuide>.Set(this);
}
