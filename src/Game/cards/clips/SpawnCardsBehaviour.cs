namespace Ostrevane;

/// <summary>Puts the given cards into the given slots, in order, once the clip's weight first passes one half.</summary>
public sealed class SpawnCardsBehaviour : PlayableBehaviour
{
    public CardDef[] cardsToSpawn = [];
    bool eventFired;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (eventFired || info.weight <= 0.5f) return;
        eventFired = true;
        if (CardManager.Instance is not { } hand) return;
        foreach (var entry in cardsToSpawn) hand.ReplaceCardAtPosition(entry.handIndex, entry.card);
    }
}
