using Corvella.Collectable;

namespace Ostrevane;

/// <summary>
/// A tappable world object. A tap fires it by its kind: a general object runs every reaction gathered at start, a
/// power object spends the player's turn on a card-less undo group, a kinetic one never fires.
/// </summary>
public class WSIObject : ScriptBehaviour
{
    public WorldSpaceInteractionEvent onPreInteract = new();
    public WorldSpaceInteractionEvent onPostInteract = new();
    [NonSerialized] public WorldSpaceInteraction[] interactionBehaviours = [];
    public WSIObjectType wsiObjectType = WSIObjectType.General;
    /// <summary>Whether a tap may fire the object; power toggles clear it while they animate.</summary>
    public bool useInteraction = true;
    [NonSerialized] public bool isCollectableForTracker;
    [NonSerialized] Collider? _collider;

    protected override void Start()
    {
        interactionBehaviours = GetComponentsInChildren<WorldSpaceInteraction>();
        if (GetComponent<BoxCollider>() is { } box) box.isTrigger = true;
        _collider = GetComponent<Collider>();
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.isKinematic = true;
            body.useGravity = false;
        }
        isCollectableForTracker = GetComponent<CollectableForTracker>() is not null;
    }

    public void EnableInteraction() => useInteraction = true;
    public void DisableInteraction() => useInteraction = false;

    /// <summary>Fires the object by its kind; nothing happens while interaction is off or its collider is disabled.</summary>
    public void Trigger()
    {
        if (!useInteraction || (_collider is not null && (!_collider || !_collider.enabled))) return;
        switch (wsiObjectType)
        {
            case WSIObjectType.General:
                if (GameManager.Instance?.interactableTracker is not { } tracker || !tracker || !tracker.gameObject.activeInHierarchy) return;
                onPreInteract.Invoke();
                if (isCollectableForTracker) tracker.ValidateNewInteractable(this);
                FireReactions();
                onPostInteract.Invoke();
                break;
            case WSIObjectType.Power:
                if (GameManager.Instance is not { PowerSystemInteractionCausesEmptyCard: true } game) return;
                if (PowerTapRefusal() is not null) return;
                CardManager.Instance?.SetLockCardState(true);
                RewindStack.Instance?.AddNullCardToStack(false);
                RewindStack.rewindAvailable = false;
                onPreInteract.Invoke();
                FireReactions();
                onPostInteract.Invoke();
                game.EndTurn(false);
                break;
        }
    }

    /// <summary>
    /// Why a power tap would be refused now: it would be a turn inside a turn while a played card waits or acts, a
    /// world turn settles, a rewind runs or the level is busy. A cut-scene's hand lock alone does not refuse it.
    /// Null when it may fire.
    /// </summary>
    public static string? PowerTapRefusal()
    {
        if (CardManager.Instance is { } hand && hand.psycCard.Alive()) return "card waiting for its target";
        if (Routines.Count(Card.PendingExecutionTag) > 0) return "card under way";
        if (GameManager.Instance is { WorldTurnRunning: true }) return "world turn under way";
        if (RewindStack.Instance is { } stack && (stack.RewindInProgress || stack.isRewinding)) return "rewind under way";
        if (LevelManager.Instance is { LevelUpdating: true }) return "level updating";
        if (Player.Instance is { moving: true }) return "cat moving";
        return null;
    }

    void FireReactions()
    {
        foreach (var reaction in interactionBehaviours)
            if (reaction) reaction.Trigger();
    }
}
