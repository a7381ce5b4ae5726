namespace Corvella.CardSystem;

// Plays, draws, the psychic card's commit and cancel, and the undo's replacement.
public partial class CardManager
{
    /// <summary>
    /// The play of the card in slot <paramref name="idx"/>. Refused (false) for a move card whose preview leaves
    /// the valid floor, while the initial deal is under way and when the card itself refuses. An accepted move or utility card opens its card group,
    /// draws the next card into the slot and locks the hand; a psychic card waits for its target under a cancel card.
    /// </summary>
    public bool ExecuteCard(Card card, int idx)
    {
        var definition = card.cardDefinition;
        var kind = definition?.cardType ?? ECardType.Dud;
        if (Dealing) return false;
        if (kind == ECardType.Move && Player.Instance?.gridPreview is { HasInvalidTile: true }) return false;
        if (!card.ExecuteCard()) return false;
        // from here until the world turn ends, a rewind would undo the previous turn under this one
        RewindStack.rewindAvailable = false;

        card.onCardUsed.Invoke();
        var s = settings;
        card.SetCustomPhysics(DownVector * (s?.positionLaunchCardMultiplier ?? 70f), AngularMomentumVector * (s?.rotationLaunchCardMultiplier ?? 360f), 2f);
        if (kind != ECardType.Attack) card.HideCardPreview(true, true);
        if (ControllerManager.Instance is { CurrentPrimaryInputMethodIsController: true }) PlayOneShot(FMODCardSelectEvent);
        firstTurnAmount = -1;

        switch (kind)
        {
            case ECardType.Move or ECardType.Utility:
                RewindStack.Instance?.AddCardToStack(card, idx, ENullCardType.Power);
                Destroy(card.gameObject, 1.25f);
                CommitUsed(definition!);
                SpawnNewCardAfterExecutionAndRepositionStack(idx);
                SetLockCardState(true);
                break;
            case ECardType.Attack:
                ShowCancelCard(idx);
                psycCard = card;
                break;
        }
        onCardExecuted.Invoke();
        return true;
    }

    /// <summary>Appends a committed definition to the used cards and pushes the undo step that takes it back and restores the pointer.</summary>
    void CommitUsed(CardDefinition definition)
    {
        usedCards.Add(definition);
        int pointer = presetStack?.currentCardPointer ?? 0;
        var stack = presetStack;
        RewindStack.Instance?.AddActionToStack(gameObject, (owner, done, skip) =>
        {
            if (usedCards.Count > 0) usedCards.RemoveAt(usedCards.Count - 1);
            if (stack.Alive()) stack.currentCardPointer = pointer;
            done.Invoke();
        }, false);
    }

    void ShowCancelCard(int idx)
    {
        if (!cancelCard)
        {
            if (settings?.cardCancel is not { } template)
            {
                Log.Warning("The hand's settings have no cancel card template");
                return;
            }
            var go = Instantiate(template, transform);
            go.transform.SetParent(null, true);
            cancelCard = go.GetComponent<Card>();
            if (cancelCard is null)
            {
                Log.Error($"Cancel card template {template.name} has no Card component");
                Destroy(go);
                return;
            }
        }
        var pos = ScaleAndPositionCard(cancelCard!.transform, idx, true);
        deck?.DisplayCard(cancelCard.transform, pos, RestRotation(idx), true);
    }

    /// <summary>
    /// Draws the next stack card into slot <paramref name="idx"/>; when none results (the stack is used up, or its
    /// entry cannot be made into a card) the hand closes up. The other cards glide to their slots.
    /// </summary>
    public void SpawnNewCardAfterExecutionAndRepositionStack(int idx)
    {
        var card = SpawnNewCard();
        if (idx < 0 || idx >= cards.Count)
        {
            if (card.Alive()) Destroy(card.gameObject);
            return;
        }
        if (card is not null)
        {
            cards[idx] = card;
            cardTransforms[idx] = card.transform;
        }
        else
        {
            cards.RemoveAt(idx);
            cardTransforms.RemoveAt(idx);
        }
        for (int j = 0; j < cards.Count; j++)
        {
            if (card is not null && j == idx) continue;
            if (cards[j]) deck?.MoveCardPosition(cards[j].transform, RestPosition(j), RestRotation(j), false);
        }
        if (card is not null)
        {
            var pos = ScaleAndPositionCard(card.transform, idx, true);
            deck?.DisplayCard(card.transform, pos, RestRotation(idx), true);
        }
    }

    /// <summary>Commits the waiting psychic card once its target is chosen: card group, used card, draw into its slot.</summary>
    public void CompletePsycCardUsage()
    {
        if (!psycCard) return;
        var card = psycCard!;
        int slot = cards.IndexOf(card);
        RewindStack.Instance?.AddCardToStack(card, slot, ENullCardType.Power);
        if (card.cardDefinition is { } definition) CommitUsed(definition);
        if (cancelCard.Alive()) deck?.ReturnCard(cancelCard.transform, false);
        SpawnNewCardAfterExecutionAndRepositionStack(slot);
        Destroy(card.gameObject, 1.25f);
        psycCard = null;
    }

    /// <summary>Returns the waiting psychic card to its slot: its action and pending execution stop, and the hand unlocks.</summary>
    public void CancelPsycCard()
    {
        psychicCardCancelled?.Invoke();
        if (!psycCard) return;
        var card = psycCard!;
        onCardPreviewCanceled.Invoke();
        RewindStack.rewindAvailable = true;
        // a cancelled card must not act when its delay runs out
        card.CancelExecution();
        if (card.cardDefinition is { } d && card.chosenAction >= 0 && card.chosenAction < d.actions.Length) d.actions[card.chosenAction]?.CancelAction();
        card.DisableCustomPhysics();
        card.HideCardPreview(true, false);
        int slot = cards.IndexOf(card);
        psycCard = null;
        if (slot >= 0)
        {
            var pos = ScaleAndPositionCard(card.transform, slot, true);
            deck?.DisplayCard(card.transform, pos, RestRotation(slot), true);
        }
        card.ResumeChoice();
        if (cancelCard.Alive()) deck?.ReturnCard(cancelCard.transform, false);
        SetLockCardState(false);
    }

    /// <summary>
    /// Puts a card of <paramref name="definition"/> into slot <paramref name="position"/> (the undo of a play). A
    /// full hand first sends the slot's card back to the deck; otherwise the cards behind move one slot on.
    /// The draw pointer is not touched.
    /// </summary>
    public void ReplaceCardAtPosition(int position, CardDefinition? definition)
    {
        cardReturned?.Invoke(position, definition);
        if (definition is null)
        {
            Log.Error($"A card was to be put back into slot {position} without a definition");
            return;
        }
        if (cards.Count > 4 && position >= 0 && position < cards.Count)
        {
            if (cards[position]) deck?.ReturnCard(cards[position].transform, true);
            cards.RemoveAt(position);
            cardTransforms.RemoveAt(position);
        }
        SetBackingPlateVisibility(true);
        var card = SpawnNewCard(definition);
        if (card is null) return;
        card.SetCardIndex(definition.mainCardSprite, definition.altCardSprite, definition.actionCount == 2);
        int at = Math.Clamp(position, 0, cards.Count);
        cards.Insert(at, card);
        cardTransforms.Insert(at, card.transform);
        for (int j = 0; j < cards.Count; j++)
        {
            if (j == at) continue;
            if (cards[j]) deck?.MoveCardPosition(cards[j].transform, RestPosition(j), RestRotation(j), false);
        }
        var pos = ScaleAndPositionCard(card.transform, at, true);
        deck?.DisplayCard(card.transform, pos, RestRotation(at), true);
    }
}
