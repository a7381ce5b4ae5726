using CV;

namespace Corvella.CardSystem;

/// <summary>
/// The hand. Deals the level's first cards from its preset stack when the intro asks, turns a released card
/// into a play (refusing a move whose preview leaves the valid floor), opens a card group on the undo stack for
/// every play, draws the next card into the freed slot, holds a psychic card until its target is chosen, locks
/// and greys the hand during the turn, shows and hides the hand with its backing plates and empties it when a
/// level is left.
/// </summary>
public partial class CardManager : ScriptBehaviour
{
    public const string SettingsResource = "cardManagerSettings";
    /// <summary>Launch direction of a played card.</summary>
    public static readonly Vector3 DownVector = new(0f, -1f, 0f);
    /// <summary>Launch spin of a played card.</summary>
    public static readonly Vector3 AngularMomentumVector = new(1f, 0f, 1f);

    public PresetStack? presetStack;
    [NonSerialized] public List<Card> cards = new();
    [NonSerialized] public List<Transform> cardTransforms = new();
    [NonSerialized] public List<CardDefinition> usedCards = new();
    [NonSerialized] public bool locked;
    [NonSerialized] public Card? cancelCard;
    [NonSerialized] public CardManagerSettings? settings;
    public Deck? deck;
    public CardInputManager inputManager = new();
    [NonSerialized] public bool spawned;
    [NonSerialized] RoutineHandle dealHandle;

    /// <summary>The initial deal has finished.</summary>
    public EngineEvent onCardSpawned = new();
    /// <summary>A play was accepted.</summary>
    public EngineEvent onCardExecuted = new();
    /// <summary>A play was refused.</summary>
    public EngineEvent onCardError = new();
    /// <summary>A psychic card was cancelled, or a play refused.</summary>
    public EngineEvent onCardPreviewCanceled = new();

    [NonSerialized] public Card? psycCard;
    [NonSerialized] public int currentcard = -1;
    [NonSerialized] public int firstTurnAmount = -1;
    public string FMODCardSelectEvent = "";
    public string FmodCardSelectDownEvent = "event:/SFX/UI/InGame/UI_Game_Card_Select_Down";
    public string FmodCardSelectUpEvent = "event:/SFX/UI/InGame/UI_Game_Card_Select_Up";
    public string FmodCardInEvent = "event:/SFX/UI/InGame/UI_Game_Card_Pop_Up";
    [NonSerialized] public bool visible = true;

    [NonSerialized] SceneController? _sceneController;
    [NonSerialized] OrientationController? _orientation;

    /// <summary>Raised by every <see cref="ReplaceCardAtPosition"/> request, with the slot and definition asked for.</summary>
    public event Action<int, CardDefinition?>? cardReturned;
    /// <summary>Raised by every <see cref="CancelPsycCard"/> request, whether or not a psychic card waits.</summary>
    public event Action? psychicCardCancelled;

    public static CardManager? Instance => Singleton<CardManager>.Instance;

    public List<Card> Cards => cards;
    public List<Transform> CardTransforms => cardTransforms;
    public List<CardDefinition> UsedCards => usedCards;
    public bool Locked => locked;
    public CardManagerSettings? Settings => settings;
    public bool Spawned => spawned;
    /// <summary>The initial deal is under way; the hand takes no play and no selection until it is done.</summary>
    public bool Dealing => dealHandle.IsRunning;
    public bool Visible => visible;
    public bool InteractingWithCards => inputManager.InteractingWithCards;
    public bool CardSelected => currentcard >= 0;
    public string FMODCardSelectDownEvent => FmodCardSelectDownEvent;
    public string FMODCardSelectUpEvent => FmodCardSelectUpEvent;
    int MaxCards => settings?.maxCards ?? 0;

    protected override void Awake() => Singleton<CardManager>.Set(this);

    protected override void OnEnable() => TryUpdateCardScale();

    protected override void Start() => StartRoutine(StartUp());

    protected override void OnDestroy()
    {
        _orientation?.OnOrientationChanged.RemoveListener(OnOrientationChanged);
        if (_sceneController is not null)
        {
            _sceneController.onSceneLoaded.RemoveListener(OnSceneLoaded);
            _sceneController.onLevelUnlaoded.RemoveListener(OnLevelUnloaded);
            _sceneController.onSceneLoadRequested.RemoveListener(ClearCards);
        }
    }

    System.Collections.IEnumerator StartUp()
    {
        var request = Resources.LoadAsync<CardManagerSettings>(SettingsResource);
        while (!request.isDone) yield return null;
        settings = request.asset as CardManagerSettings;
        if (settings is null)
        {
            Log.Error($"The hand's settings \"{SettingsResource}\" could not be loaded; no cards can be dealt");
            settings = DataAsset.Create<CardManagerSettings>();
        }
        yield return null;

        cardSpawnHelper = OrientationController.CurrentOrientation == SimpleOrientation.Landscape ? cardSpawnHelperLandscape : cardSpawnHelperPortrait;
        // The hand is not unlocked by the turn-ended event: it fires as the world turn starts, and a card played
        // then would open its group inside the open turn and drop the previous card's group from the undo stack.
        // The world-turn end unlocks it.
        _orientation = OrientationController.Instance;
        _orientation?.OnOrientationChanged.AddListener(OnOrientationChanged);
        inputManager.cardManager = this;
        inputManager.Init();
        yield return null;

        CreateBackingPlates();
        ForceSetBackingPlateVisibility();
        yield return null;

        CacheScaleTransforms();
        yield return null;

        _sceneController = SceneController.Instance;
        if (_sceneController is not null)
        {
            _sceneController.onSceneLoaded.AddListener(OnSceneLoaded);
            _sceneController.onLevelUnlaoded.AddListener(OnLevelUnloaded);
            _sceneController.onSceneLoadRequested.AddListener(ClearCards);
        }
        while (Player.Instance is null) yield return null;
    }

    protected override void Update()
    {
        if ((!locked || psycCard) && !Dealing) inputManager.Update();
    }

    // ---- scene hooks ------------------------------------------------------------------------

    void OnSceneLoaded()
    {
        if (cards.Count == 0) spawned = false;
        gameObject.SetActive(FindFirstObjectByType<LevelManager>() is not null);
        presetStack = FindFirstObjectByType<PresetStack>();
    }

    void OnLevelUnloaded()
    {
        // a card played in the level that went must not walk the cat in the next one
        Routines.Kill(Card.PendingExecutionTag);
        foreach (var card in FindObjectsByType<Card>()) Destroy(card.gameObject);
    }

    // ---- lock, visibility, clear --------------------------------------------------------------

    /// <summary>
    /// Locks (greys, and unless a psychic card waits, deafens) or unlocks the hand. Ignored while the hand is
    /// locked and a controller in world mode is the primary input.
    /// </summary>
    public void SetLockCardState(bool isLocked)
    {
        if (locked && ControllerManager.Instance is { CurrentPrimaryInputMethodIsController: true, ControllerControlMode: ControllerManager.EControllerControlMode.World }) return;
        locked = isLocked;
        foreach (var card in cards) if (card) card.LerpGreyscaleMaterials(isLocked);
    }

    /// <summary>Shows the hand (cards fly in from the deck, the first with the pop-up sound) or hides it in the deck; the plates follow.</summary>
    public void SetCardVisibility(bool show)
    {
        visible = show;
        for (int i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            if (!card) continue;
            if (show)
            {
                var pos = ScaleAndPositionCard(card.transform, i, true);
                deck?.DisplayCard(card.transform, pos, RestRotation(i), i == 0);
            }
            else deck?.ReturnCard(card.transform, false);
        }
        SetBackingPlateVisibility(show);
    }

    /// <summary>
    /// Empties the hand: a deal under way and the pending executions of played cards stop, a waiting psychic card
    /// is cancelled and every card flies back into the deck and is destroyed.
    /// </summary>
    public void ClearCards()
    {
        // a deal still under way would go on filling the emptied hand
        Routines.Kill(dealHandle);
        Routines.Kill(Card.PendingExecutionTag);
        CancelPsycCard();
        foreach (var card in cards)
        {
            if (!card) continue;
            if (deck.Alive()) deck.ReturnCard(card.transform, true);
            else Destroy(card.gameObject);
        }
        usedCards.Clear();
        cards.Clear();
        // both lists go, so a card list and its transforms never disagree
        cardTransforms.Clear();
        currentcard = -1;
        spawned = false;
    }

    /// <summary>True when a cancel card exists and <paramref name="t"/> is its own transform.</summary>
    public bool IsCancelCard(Transform t) => cancelCard.Alive() && cancelCard.transform == t;

    // ---- deal and spawning -----------------------------------------------------------------

    /// <summary>Deals the level's first hand, once per level; nothing in a menu scene.</summary>
    public void SpawnInitialHand()
    {
        if (spawned) return;
        spawned = true;
        presetStack ??= FindFirstObjectByType<PresetStack>();
        usedCards.Clear();
        cards.Clear();
        cardTransforms.Clear();
        GameManager.Instance?.SetInGameUiVisibilityNotPause(true);
        if (SceneManager.GetActiveScene().name.Contains("Menu")) return;
        dealHandle = Routines.Run(DealRoutine());
    }

    System.Collections.IEnumerator DealRoutine()
    {
        SetBackingPlateVisibility(true);
        firstTurnAmount = Math.Min(MaxCards, presetStack?.randomisedStack.Length ?? 0);
        PlayOneShot(FmodCardInEvent);
        // plays wait for the deal (Dealing), so nothing shortens it and one play never meets its unlock;
        // after the last card there is nothing left to wait for
        int amount = firstTurnAmount;
        for (int i = 0; i < amount; i++)
        {
            if (!TryDraw(out var card)) yield break;
            if (card is null) continue;
            cards.Add(card);
            cardTransforms.Add(card.transform);
            var pos = ScaleAndPositionCard(card.transform, i, true);
            deck?.DisplayCard(card.transform, pos, RestRotation(i), true);
            if (i < amount - 1) yield return Wait.Seconds(settings?.secondsBetweenInitialCardSpawn ?? 0f);
        }
        // a deal inside an opening cut-scene leaves the cut-scene's lock for the cut-scene to lift
        if (GameManager.Instance is not { IsLockedFromTimeline: true }) SetLockCardState(false);
        LevelManager.Instance?.CachePositions();
        onCardSpawned.Invoke();
    }

    /// <summary>
    /// A card of <paramref name="definition"/>, or with none the next card of the stack (the pointer advances
    /// by one whether or not one results). Null when the stack is used up or the card cannot be made.
    /// </summary>
    public Card? SpawnNewCard(CardDefinition? definition = null)
    {
        if (definition is not null)
        {
            visible = true;
            return SpawnCardFromDefinition(definition);
        }
        TryDraw(out var card);
        return card;
    }

    /// <summary>Draws from the stack; false when the entry exists but no card could be made of it (the pointer still advances).</summary>
    bool TryDraw(out Card? card)
    {
        visible = true;
        card = null;
        if (presetStack is null)
        {
            Log.Warning("The hand has no preset stack to draw from");
            return true;
        }
        int p = presetStack.currentCardPointer;
        bool made = true;
        if (p >= 0 && p < presetStack.randomisedStack.Length)
        {
            card = presetStack.randomisedStack[p] is { } definition ? SpawnCardFromDefinition(definition) : null;
            if (card is null) made = false;
            else card.SetCardIndex(card.cardDefinition!.mainCardSprite, card.cardDefinition.altCardSprite, card.cardDefinition.actionCount == 2);
        }
        presetStack.currentCardPointer++;
        return made;
    }

    /// <summary>Instances the definition's template and gives it the definition and the hand's lock state.</summary>
    public Card? SpawnCardFromDefinition(CardDefinition definition)
    {
        var template = settings?.TemplateFor(definition);
        if (template is null) return null;
        var go = Instantiate(template);
        var card = go.GetComponent<Card>();
        if (card is null)
        {
            Log.Error($"Card template {template.name} has no Card component; not spawned");
            Destroy(go);
            return null;
        }
        card.cardDefinition = definition;
        card.LerpGreyscaleMaterials(locked);
        return card;
    }

    static void PlayOneShot(string path)
    {
        if (!string.IsNullOrEmpty(path)) Mindpaw.Engine.Audio.AudioSystem.PlayOneShot(path);
    }
}
