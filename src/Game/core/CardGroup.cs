namespace Ostrevane;

/// <summary>One played card on the undo stack: its definition (none without a card), the kind of a card-less group and its steps.</summary>
public class CardGroup
{
    public CardDefinition? definition;
    public ENullCardType nullCardType;
    /// <summary>The turn's steps; null when the turn registered none.</summary>
    public ActionGroup? actionsThisTrun;
}
