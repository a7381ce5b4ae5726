using System.Globalization;
using System.Numerics;
using Corvella;
using Corvella.CardSystem;
using Corvella.PsyPowers.Kinetic;

namespace Mindpaw.Tools;

/// <summary>
/// One play: a card of the hand and, for a choice card, which of its two actions runs; for a psychic card, the
/// target it is given (a grid tile or a dash square, by name); or, without a card, a drag of a kinetic object
/// (by name) to a point of its path, or a tap on a power toggle (by name).
/// </summary>
public readonly record struct CardPlay(CardDefinition? Card, int Action, string? Target = null, Vector3? DragTo = null)
{
    /// <summary>
    /// The step of a stored solution as a play; a choice step names the side the guide highlights, the other one
    /// runs; a world step or a psychic card's target comes from the step's key.
    /// </summary>
    public static CardPlay From(SolutionDefinition step)
    {
        var card = step.cardDefinition;
        switch (step.inWorldSolutionKey)
        {
            case KineticObjectSolutionInWorldKey drag when card is null:
                return new CardPlay(null, 0, drag.TargetTransform?.name, drag.GetTargetPosition());
            case PowerSystemSolutionInWorldKey tap when card is null:
                return new CardPlay(null, 0, tap.TargetToggle?.name);
            case PsycBlockActionTarget block when card is not null:
                return new CardPlay(card, 0, block.TargetTile?.name);
            case PsycDashActionTarget dash when card is not null:
                return new CardPlay(card, 0, dash._dashDirection switch
                {
                    PsycDashActionTarget.EDashDirection.Left => "Left",
                    PsycDashActionTarget.EDashDirection.Right => "Right",
                    _ => "Ahead",
                });
        }
        if (card is null) throw new ArgumentException("a solution step without a card or a world key");
        return new CardPlay(card, card.IsChoiceCard ? 1 - step.indexForChoice : 0);
    }

    public bool IsDrag => Card is null && DragTo is not null;
    public bool IsTap => Card is null && DragTo is null;

    /// <summary>The stored step of this play (the inverse of <see cref="From"/>, for a card play without a target).</summary>
    public SolutionDefinition ToStep() => new() { cardDefinition = Card, indexForChoice = Card is { IsChoiceCard: true } ? 1 - Action : 0 };

    public override string ToString()
    {
        if (IsTap) return $"tap {Target}";
        if (Card is null)
        {
            var p = DragTo ?? Vector3.Zero;
            return string.Create(CultureInfo.InvariantCulture, $"drag {Target} to ({p.X:0.##}, {p.Z:0.##})");
        }
        string name = Card.IsChoiceCard ? $"{Card.name}[{Action}]" : Card.name;
        return Target is null ? name : $"{name} at {Target}";
    }
}
