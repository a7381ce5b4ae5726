namespace Ostrevane;

/// <summary>
/// The undo stack. Every undoable change registers a step (owner, restore callback); the steps from one
/// card's play through its world turn form a card group. A rewind pops the last group, undoes each
/// owner's steps newest first with the owners side by side, runs the player's own steps last and puts
/// the card back into its hand slot.
/// </summary>
public partial class RewindStack : ScriptBehaviour
{
    /// <summary>Slot of a group without a card.</summary>
    public const int NoCardSlot = -100;
    const string ProtectedSceneName = "Act_5_Level_1_Airlock_2_2";
    static readonly string DeathIn = "_Death_In";

    /// <summary>Set by the turn cycle, the hand, kinetic dragging, power taps and the guide.</summary>
    public static bool rewindAvailable;
    /// <summary>Cleared by deaths and cut-scene clips.</summary>
    public static bool timelineRewindAvailable = true;
    /// <summary>While set, a rewind waits before undoing and before finishing.</summary>
    public static bool holdRewind;

    static RewindStack() => EngineSystems.OnReset(nameof(RewindStack), () =>
    {
        rewindAvailable = false;
        timelineRewindAvailable = true;
        holdRewind = false;
    });

    public string FmodRewindEvent = "event:/SFX/UI/InGame/UI_Game_Rewind";
    public RewindEvent onRewindStartedEvent = new();
    public RewindEvent onRewindFinishedEvent = new();

    // the rewind look: plane with its two indicators, the screen pass and the death pass
    public GameObject? rewindPlaneForIcons;
    public GameObject? fastForwardIndicator;
    public GameObject? rewindIndicator;
    public PostEffectRender? postEffectRender;
    public Material? rewindPostEffectMaterial;
    public BackgroundPostProcessingBehaviour? deathMat;
    /// <summary>Highlights of the rewind button and their outlines, paired by index.</summary>
    public Behaviour?[] highlight = [];
    public Behaviour?[] outline = [];

    [NonSerialized] public readonly Stack<(int placeIDX, CardGroup group)> cardStack = new();
    [NonSerialized] CardGroup? currentCardGroup;
    [NonSerialized] int currentPlaceIDX;
    [NonSerialized] ActionGroup? currentActionToCreate;
    [NonSerialized] ActionGroup? previousActionGroup;
    /// <summary>The card group that closed <see cref="previousActionGroup"/>; late steps are undone with its card.</summary>
    [NonSerialized] CardGroup? previousCardGroup;
    [NonSerialized] bool stackEnabled = true;
    [NonSerialized] int rewindsUsedInLevel;
    /// <summary>Groups kept from the first half across the seamless switch: their owners are gone, so no rewind reaches them.</summary>
    [NonSerialized] int keptGroups;
    [NonSerialized] bool forcedRewindCheck;
    [NonSerialized] readonly List<GameObject> rewindingForObjects = new();
    [NonSerialized] readonly List<(GameObject owner, RewindAction step)> playerActions = new();
    [NonSerialized] EventInstance _rewindSound;
    [NonSerialized] SceneController? _sceneControllerListened;
    [NonSerialized] string? _routineTag;

    // the rewind's own routines, so that a load can end them; a kill of the "Gameplay" routines does not
    string RoutineTag => _routineTag ??= "RewindStack " + GetInstanceID();

    public static RewindStack? Instance => Singleton<RewindStack>.Instance;

    public bool isRewinding => rewindingForObjects.Count > 0 || holdRewind || playerActions.Count > 0;
    public bool isRewindingWihtoutPlayerActions => rewindingForObjects.Count > 0 || holdRewind;
    public bool CardStackEmpty => cardStack.Count == 0;
    /// <summary>The bottom groups of the stack that were played before the seamless switch into this scene.</summary>
    public int KeptGroups => keptGroups;
    public int RewindsUsedInLevel => rewindsUsedInLevel;
    /// <summary>A rewind is running, from its first undo to its finish.</summary>
    public bool RewindInProgress => forcedRewindCheck;
    public bool StackEnabled => stackEnabled;
    public EventInstance RewindSound => _rewindSound;

    protected override void Awake() => Singleton<RewindStack>.Set(this);

    protected override void Start()
    {
        SceneManager.sceneLoaded += OnSceneLoaded;
        SceneManager.sceneLoaded += OnSceneLoadedForLook;
        _sceneControllerListened = SceneController.Instance;
        _sceneControllerListened?.onSceneLoaded.AddListener(OnSceneControllerLoaded);
        _sceneControllerListened?.onSceneLoadRequested.AddListener(EndRewind);
        previousActionGroup = new ActionGroup();
        currentActionToCreate = new ActionGroup();
    }

    protected override void OnDestroy()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        SceneManager.sceneLoaded -= OnSceneLoadedForLook;
        _sceneControllerListened?.onSceneLoaded.RemoveListener(OnSceneControllerLoaded);
        _sceneControllerListened?.onSceneLoadRequested.RemoveListener(EndRewind);
        Routines.Kill(RoutineTag);
    }

    // ---- registering ------------------------------------------------------------------------

    /// <summary>Opens the card group of a play; <paramref name="card"/> is null for a group without a card.</summary>
    public void AddCardToStack(Card? card, int placeIDX, ENullCardType nullCardType)
    {
        if (!stackEnabled) return;
        currentCardGroup = new CardGroup { definition = card.Alive() ? card.cardDefinition : null, nullCardType = nullCardType };
        if (currentActionToCreate is null || currentActionToCreate.OwnerCount > 0) currentActionToCreate = new ActionGroup();
        currentActionToCreate.actionGroupID = Time.timeSinceLevelLoad.ToString(System.Globalization.CultureInfo.InvariantCulture);
        currentPlaceIDX = placeIDX;
    }

    /// <summary>Opens a group without a card (a kinetic drag, a power tap).</summary>
    public void AddNullCardToStack(bool isKineticObject)
    {
        if (!stackEnabled) return;
        AddCardToStack(null, NoCardSlot, isKineticObject ? ENullCardType.KineticObject : ENullCardType.Power);
    }

    /// <summary>
    /// Registers one undo step. Outside an open group it joins the last closed group, so it is undone
    /// with the last card, also when that card's turn registered no step of its own.
    /// </summary>
    public void AddActionToStack(GameObject owner, Action<GameObject, OnCompleteAction, bool> rewindAction, bool isUserAction)
    {
        if (!stackEnabled) return;
        var step = new RewindAction(owner, rewindAction, isUserAction);
        if (currentActionToCreate is not null) currentActionToCreate.Add(step);
        else if (previousActionGroup is not null)
        {
            previousActionGroup.Add(step);
            if (previousCardGroup is { actionsThisTrun: null }) previousCardGroup.actionsThisTrun = previousActionGroup;
        }
    }

    /// <summary>Closes the turn's group and pushes its card group.</summary>
    public void EndGroup()
    {
        if (!stackEnabled) return;
        if (currentActionToCreate is not null)
        {
            if (currentActionToCreate.OwnerCount > 0 && currentCardGroup is not null) currentCardGroup.actionsThisTrun = currentActionToCreate;
            previousActionGroup = currentActionToCreate;
            previousCardGroup = currentCardGroup;
        }
        currentActionToCreate = null;
        if (currentCardGroup is not null) cardStack.Push((currentPlaceIDX, currentCardGroup));
        currentCardGroup = null;
    }

    /// <summary>Closes an open card group and pops the top one; only call it on a stack that holds a group.</summary>
    public (int placeIDX, CardGroup group) PopCardStack()
    {
        EndGroup();
        return cardStack.Pop();
    }

    /// <summary>Empties the card stack and drops the open group.</summary>
    public void ClearStack()
    {
        cardStack.Clear();
        keptGroups = 0;
        currentCardGroup = null;
        currentActionToCreate = null;
        previousCardGroup = null;
    }

    public void DisableStack() => stackEnabled = false;
    public void EnableStack() => stackEnabled = true;

    // ---- undoing ----------------------------------------------------------------------------

    /// <summary>The rewind request. Refused, silently, while anything moves or the level is ending.</summary>
    public void ExecuteStack()
    {
        CardManager.Instance?.CancelPsycCard();
        if (RefusalReason() is not null) return;
        Routines.Run(ExecuteInternal(), RoutineTag);
    }

    /// <summary>Why a rewind request would be refused now; null when it would go ahead.</summary>
    public string? RefusalReason()
    {
        var level = LevelManager.Instance;
        if (level is not null && level.AiManager.IsUpdating) return "actors updating";
        if (level is not null && level.LevelUpdating) return "level updating";
        if (!rewindAvailable) return "rewind unavailable";
        if (keptGroups > 0 && cardStack.Count <= keptGroups) return "nothing to rewind since the switch";
        if (isRewinding) return "rewinding";
        if (forcedRewindCheck) return "rewind running";
        if (GameManager.Instance is { endingLevel: true }) return "level ending";
        if (LevelGoal.Ending) return "exit reached";
        if (!timelineRewindAvailable) return "rewind locked by cut-scene";
        return null;
    }

    System.Collections.IEnumerator ExecuteInternal()
    {
        EnsureScreenPass();
        if (cardStack.Count == 0)
        {
            SetRewindLook(false);
            yield break;
        }
        CardManager.Instance?.SetLockCardState(true);
        GameManager.Instance?.StartRewindAnimation();
        Player.Instance?.HideCardPreview();

        forcedRewindCheck = true;
        rewindsUsedInLevel++;
        rewindingForObjects.Clear();
        playerActions.Clear();

        while (holdRewind) yield return null;

        if (!rewindPlaneForIcons && CameraController.Instance is { rewindPlane: { } plane })
        {
            rewindPlaneForIcons = plane;
            CacheIndicators();
        }
        if (!_rewindSound.IsValid) _rewindSound = AudioSystem.CreateInstance(FmodRewindEvent);
        _rewindSound.Start();
        SetRewindLook(true);
        Player.Instance?.DisableHighlight();

        onRewindStartedEvent.Invoke();

        var (slot, group) = cardStack.Pop();
        if (group.actionsThisTrun is { } steps)
            foreach (var (owner, list) in steps.actionList.ToList())
                Routines.Run(ExecuteStackForObject(list.ToList(), owner), RoutineTag);

        if (slot >= 0) CardManager.Instance?.ReplaceCardAtPosition(slot, group.definition);

        if (Player.Instance is { Dying: true } dying)
        {
            yield return FadeOutDeathLook();
            dying.OrNull()?.PlayerAnimator?.ResetController();
        }
        Routines.Run(WaitForStackFinished(), RoutineTag);
    }

    System.Collections.IEnumerator ExecuteStackForObject(List<RewindAction> steps, GameObject owner)
    {
        if (!ContainsRef(rewindingForObjects, owner)) rewindingForObjects.Add(owner);
        for (int i = steps.Count - 1; i >= 0; i--)
        {
            var step = steps[i];
            if (step.isPlayerAction)
            {
                playerActions.Add((owner, step));
                continue;
            }
            var done = RunStep(owner, step);
            while (!done()) yield return null;
        }
        RemoveRef(rewindingForObjects, owner);
    }

    System.Collections.IEnumerator RewindPlayerActions()
    {
        for (int i = playerActions.Count - 1; i >= 0; i--)
        {
            var (owner, step) = playerActions[i];
            var done = RunStep(owner, step);
            while (!done()) yield return null;
        }
        if (Player.Instance is { } cat) RemoveRef(rewindingForObjects, cat.gameObject);
        playerActions.Clear();
    }

    /// <summary>Invokes one step with a fresh completion event; a step that throws counts as completed.</summary>
    static Func<bool> RunStep(GameObject owner, RewindAction step)
    {
        bool completed = false;
        var done = new OnCompleteAction();
        done.AddListener(() => completed = true);
        try { step.rewindAction(owner, done, false); }
        catch (Exception e)
        {
            Log.Exception(e, $"undo step of {owner.name}");
            completed = true;
        }
        return () => completed;
    }

    System.Collections.IEnumerator WaitForStackFinished()
    {
        while (rewindingForObjects.Count > 0 || holdRewind) yield return null;
        if (playerActions.Count > 0)
        {
            Routines.Run(RewindPlayerActions(), RoutineTag);
            while (playerActions.Count > 0) yield return null;
        }
        _rewindSound.Stop(AudioStopMode.Immediate);
        SetRewindLook(false);
        Player.Instance?.EnableHighlight();
        CardManager.Instance?.SetLockCardState(false);
        LevelManager.Instance?.CachePositions();
        GameManager.Instance?.StopRewindAnimation();
        if (Player.Instance is { } cat) cat.Dying = false;
        onRewindFinishedEvent.Invoke();
        forcedRewindCheck = false;
    }

    // ---- scene loads ------------------------------------------------------------------------

    /// <summary>
    /// Ends a running rewind where it is and forgets its state; a load calls it, since owners destroyed with
    /// their level never signal. The hand stays as it is (the loader unlocks it) and no finished event is
    /// raised: the level it undid is gone.
    /// </summary>
    public void EndRewind()
    {
        if (Routines.Kill(RoutineTag) == 0 && !forcedRewindCheck && rewindingForObjects.Count == 0 && playerActions.Count == 0) return;
        rewindingForObjects.Clear();
        playerActions.Clear();
        forcedRewindCheck = false;
        _rewindSound.Stop(AudioStopMode.Immediate);
        SetRewindLook(false);
        GameManager.Instance?.StopRewindAnimation();
    }

    void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        // the second half of act 5's first level keeps the first half's stack and count; their owners are gone with
        // the first half, so they are kept below a floor no rewind goes past
        if (scene.name == ProtectedSceneName)
        {
            EndGroup();
            keptGroups = cardStack.Count;
            return;
        }
        EndRewind();
        ClearStack();
        rewindsUsedInLevel = 0;
    }

    void OnSceneControllerLoaded()
    {
        if (CameraController.Instance is not { } rig) return;
        timelineRewindAvailable = true;
        rewindPlaneForIcons = rig.rewindPlane;
        CacheIndicators();
    }

    static bool ContainsRef(List<GameObject> list, GameObject item)
    {
        foreach (var x in list) if (ReferenceEquals(x, item)) return true;
        return false;
    }

    static void RemoveRef(List<GameObject> list, GameObject item)
    {
        int i = list.FindIndex(x => ReferenceEquals(x, item));
        if (i >= 0) list.RemoveAt(i);
    }
}
