/// <summary>
/// Data asset of one kind of card: its actions (two make a choice card), its kind, its face cells and one
/// movement curve per action. Compared by identity everywhere.
/// </summary>
public class CardDefinition : DataAsset
{
    public ActionBase?[] actions = [];
    public ECardType cardType = ECardType.Move;
    /// <summary>Display-name override; the hand does not read it.</summary>
    public string OverrideName = "";
    /// <summary>Key of the shown name in the "Cards" text table; empty shows <see cref="DisplayName"/> as it stands.</summary>
    public string nameKey = "";
    /// <summary>Stored number of actions, read and written through <see cref="actionCount"/>.</summary>
    public int actionCount_;
    /// <summary>Face atlas cell of the first action.</summary>
    public Vector2Int mainCardSprite;
    /// <summary>Face atlas cell of the second action (choice cards only).</summary>
    public Vector2Int altCardSprite;
    /// <summary>A move or psychic card drawn from one atlas cell, without the move grid.</summary>
    public bool isSingleSpriteCard;
    /// <summary>One curve per action, in the order of <see cref="actions"/>; when not empty the card walks the cat along the chosen one.</summary>
    public List<CurvePoints> bezierCurve = new();

    /// <summary>The stored action count; setting a new value resizes <see cref="actions"/>, keeping the entries that fit.</summary>
    public int actionCount
    {
        get => actionCount_;
        set
        {
            if (value == actionCount_) return;
            actionCount_ = value;
            var resized = new ActionBase?[Math.Max(0, value)];
            Array.Copy(actions, resized, Math.Min(actions.Length, resized.Length));
            actions = resized;
        }
    }

    /// <summary>A choice card: the player picks one of its two actions by the moment of release.</summary>
    public bool IsChoiceCard => actionCount == 2;

    /// <summary>The name shown on the card: the override, else the first action's, else the asset's.</summary>
    public string DisplayName =>
        !string.IsNullOrEmpty(OverrideName) ? OverrideName
        : actions.Length > 0 && actions[0] is { OverrideName: { Length: > 0 } n } ? n
        : name;

    /// <summary>The shown name in the current language: the "Cards" table's text of <see cref="nameKey"/>, else <see cref="DisplayName"/>.</summary>
    public string LocalisedName =>
        nameKey.Length > 0 && LocalizationManager.Instance is { isReady: true } manager
            ? manager.GetLocalizedValue(NameTable, nameKey, DisplayName)
            : DisplayName;

    public const string NameTable = "Cards";
}
