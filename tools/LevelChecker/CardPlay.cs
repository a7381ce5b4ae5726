using Corvella.CardSystem;

namespace Mindpaw.Tools;

/// <summary>One play: a card of the hand and, for a choice card, which of its two actions runs.</summary>
public readonly record struct CardPlay(CardDefinition Card, int Action)
{
    /// <summary>The step of a stored solution as a play; a choice step names the side the guide highlights, the other one runs.</summary>
    public static CardPlay From(SolutionDefinition step)
    {
        var card = step.cardDefinition ?? throw new ArgumentException("a solution step without a card");
        return new CardPlay(card, card.IsChoiceCard ? 1 - step.indexForChoice : 0);
    }

    /// <summary>The stored step of this play (the inverse of <see cref="From"/>).</summary>
    public SolutionDefinition ToStep() => new() { cardDefinition = Card, indexForChoice = Card.IsChoiceCard ? 1 - Action : 0 };

    public override string ToString() => Card.IsChoiceCard ? $"{Card.name}[{Action}]" : Card.name;
}
