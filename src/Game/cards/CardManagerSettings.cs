namespace Corvella.CardSystem;

/// <summary>Tuning of the hand (resource "cardManagerSettings"): card templates, slot count, deal and launch values, the choice blend.</summary>
public class CardManagerSettings : DataAsset
{
    /// <summary>Templates of move cards, indexed by action count − 1.</summary>
    public GameObject?[] cardMovePrefabs = [];
    /// <summary>Templates of psychic cards, indexed by action count − 1.</summary>
    public GameObject?[] cardAttackPrefabs = [];
    /// <summary>Templates of utility cards, indexed by action count − 1.</summary>
    public GameObject?[] cardUtiltiyPrefabs = [];
    public GameObject? cardDudPrefab;
    public GameObject? cardMoveNoGrid;
    public GameObject? cardAttackNoGrid;
    /// <summary>The card that takes a psychic card's slot while its target is chosen.</summary>
    public GameObject? cardCancel;
    /// <summary>Number of hand slots.</summary>
    public int maxCards;
    public float secondsBetweenInitialCardSpawn = 0.15f;
    public float positionLaunchCardMultiplier = 70f;
    public float rotationLaunchCardMultiplier = 360f;
    /// <summary>Time a card takes to rise to its preview place or sink back.</summary>
    public float previewAnimationDuration = 0.05f;
    /// <summary>Shape of a choice card's alternation between its two actions.</summary>
    public AnimationCurve? choiceTransitionCurve;
    /// <summary>Time of the last key of <see cref="choiceTransitionCurve"/>.</summary>
    public float choiceTransitionCurveDuration;

    // The duration follows the curve whenever one is present, so a stale stored value cannot freeze choice cards.
    protected override void OnEnable() => RefreshChoiceTransitionDuration();

    public void RefreshChoiceTransitionDuration()
    {
        if (choiceTransitionCurve is { length: > 0 } curve) choiceTransitionCurveDuration = curve.LastKeyTime;
    }

    /// <summary>The template a definition is instanced from, or null (logged) when none fits.</summary>
    public GameObject? TemplateFor(CardDefinition? definition)
    {
        if (definition is null)
        {
            Log.Error("A card was requested without a definition");
            return null;
        }
        GameObject? template = definition.cardType switch
        {
            ECardType.Utility => ByCount(cardUtiltiyPrefabs, definition),
            ECardType.Attack => definition.isSingleSpriteCard ? cardAttackNoGrid : ByCount(cardAttackPrefabs, definition),
            ECardType.Move => definition.isSingleSpriteCard ? cardMoveNoGrid : ByCount(cardMovePrefabs, definition),
            _ => null,
        };
        if (definition.cardType is ECardType.Dud or ECardType.Random)
            Log.Dev("The card type for the requested definition doesnt exist");
        else if (template is null)
            Log.Warning($"Card '{definition.name}' ({definition.cardType}, {definition.actionCount} actions) has no template in {assetPath}; not spawned");
        return template;
    }

    static GameObject? ByCount(GameObject?[] templates, CardDefinition definition)
    {
        int i = definition.actionCount - 1;
        return i >= 0 && i < templates.Length ? templates[i] : null;
    }
}
