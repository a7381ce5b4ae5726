/*
 * Runs an assisted playthrough from three events: the deal, the end of a world turn and the end of
 * a rewind. OnCardSpawned either offers help or, after the restart that follows acceptance, calls
 * EnableGameGuide, which picks the solution closest to what was played and finds the step to
 * resume at. EnableGuideForCurrentStep shows the step at currentSolutionIdx, ContinueGuide moves
 * that index on once the step is done, and RewindStackExecuting moves it back. The static members
 * answer questions about the current step. Assist mode lives in the settings data, so it outlasts
 * the level reload; the step state does not.
 */
using CV;
using Corvella.PsyPowers.Kinetic;
using Ostrevane.SaveSystem;
using Ostrevane.UI;

namespace Ostrevane;

/// <summary>
/// The assist guide. After a number of reloads of a level it offers, with the deal, to guide the player; accepted,
/// it restarts the level and leads one step of a stored solution at a time: a card step highlights the one card to
/// play (on a two-action card, the action) and makes the others unplayable; a world step fires its key and waits
/// until the key reports it done. A rewind steps back with the player; the last step ends assist mode.
/// </summary>
public class GameGuide : ScriptBehaviour
{
    /// <summary>
    /// Build index of the scene that is never guided: EnableGameGuide and ContinueGuide return at
    /// once in it, and a deal counts as assisted only in scenes with a higher index.
    /// </summary>
    public const int tutorialScene = 2;
    const float PromptFadeSeconds = 0.25f;

    public CanvasGroup? assistModePromptLandscape;
    public CanvasGroup? assistModePromptPortrait;

    [NonSerialized] public PresetStack? presetStack;
    [NonSerialized] public RewindStack? rewindStack;
    [NonSerialized] public GameManager? gameManager;
    [NonSerialized] public CardManager? cardManager;
    [NonSerialized] public int targetSolution;
    /// <summary>
    /// Rewinds the player still owes before the first step can show. While it is above zero, each
    /// finished rewind counts it down instead of stepping the guide back.
    /// </summary>
    [NonSerialized] public int rewindCountBeforeSolutionActive;
    /// <summary>
    /// Index into the steps of solution targetSolution; −1 means no step, and CurrentStep is then
    /// null.
    /// </summary>
    [NonSerialized] public int currentSolutionIdx = -1;
    [NonSerialized] public bool currentIsWorldInteraction;
    [NonSerialized] public Card? highlightedCard;
    /// <summary>
    /// On from the moment guiding is enabled, even while rewinds are owed and no step shows yet;
    /// guideActuallyActive is on only once a step shows. IsActive needs both.
    /// </summary>
    [NonSerialized] public bool isActive;
    [NonSerialized] public bool promptActive;
    [NonSerialized] public Solution? solution;
    [NonSerialized] public CanvasGroup? assistModePrompt;
    /// <summary>
    /// Scene in which the offer was accepted. The deal after the restart compares it with the
    /// current scene to start guiding without asking again.
    /// </summary>
    [NonSerialized] public int sceneIndexPromtWasActivatedOn = -1;
    /// <summary>
    /// Lets the first continue in scene 72 show the current step again instead of advancing. It is
    /// cleared there and by any level unload, and this class never sets it again.
    /// </summary>
    [NonSerialized] public bool enable94Hack = true;
    [NonSerialized] public RoutineHandle contnueGuideHandle;
    [NonSerialized] public bool guideActuallyActive;
    [NonSerialized] Tween? _promptFade;
    [NonSerialized] bool _cancelHeldAtPrompt;

    public static GameGuide? Instance => Singleton<GameGuide>.Instance;

    public int TargetSolution => targetSolution;

    /// <summary>The guide is enabled and shows a step.</summary>
    public static bool IsActive => Instance is { isActive: true, guideActuallyActive: true };

    /// <summary>The card highlighted for the shown step.</summary>
    public static Card? GetCurrentCard() => Instance is { } g && g.highlightedCard.Alive() ? g.highlightedCard : null;

    /// <summary>The key of the shown step, while one shows.</summary>
    public static InWorldSolutionKey? CurrentKey => IsActive ? Instance!.CurrentStep?.inWorldSolutionKey.OrNull() : null;

    /// <summary>Where the shown kinetic step wants its object; with no such step, nowhere near anything.</summary>
    public static Vector3 GetCurrentKineticTargetPos() =>
        Instance is { } g && g.IsCurrentStepKineticInstance(out _) ? g.GetCurrentKineticTargetPosInstance() : new Vector3(float.PositiveInfinity);
    /// <summary>
    /// The out value is set first because the instance method, which would assign it, is skipped
    /// when there is no guide.
    /// </summary>
    public static bool IsCurrentStepKinetic(out Transform? target) { target = null; return Instance is { } g && g.IsCurrentStepKineticInstance(out target); }
    public static bool IsCurrentStepKinetic() => IsCurrentStepKinetic(out _);
    /// <summary>The object the shown kinetic step names, or null.</summary>
    public static Transform? GetCurrentKineticTarget() => IsCurrentStepKinetic(out var target) ? target : null;
    public static bool IsCurrentStepBlock() => GetCurrentBlockTarget(out _);
    public static bool IsCurrentStepToggle(out Corvella.PowerSystems.PowerToggle? toggle, out bool flowToAPath)
    {
        toggle = null;
        flowToAPath = false;
        return Instance is { } g && g.IsCurrentStepToggleInstance(out toggle, out flowToAPath);
    }
    public static bool GetCurrentDashTarget(out Vector3 direction) { direction = Vector3.Zero; return Instance is { } g && g.GetCurrentDashTargetInstance(out direction); }
    public static bool GetCurrentBlockTarget(out InteractionGridTile? tile) { tile = null; return Instance is { } g && g.GetCurrentBlockTargetInstance(out tile); }

    /// <summary>Step <see cref="currentSolutionIdx"/> of the followed solution, or null.</summary>
    public SolutionDefinition? CurrentStep =>
        presetStack.Alive() && targetSolution >= 0 && targetSolution < presetStack.solutions.Length
        && presetStack.solutions[targetSolution].solution is { } steps && currentSolutionIdx >= 0 && currentSolutionIdx < steps.Length
            ? steps[currentSolutionIdx] : null;

    /// <summary>
    /// Reads the step whether or not the guide is showing it, so StopShowing and HideGameGuide can
    /// still reach the key they have to deactivate. It depends on currentSolutionIdx, so use it
    /// before that index is reset.
    /// </summary>
    InWorldSolutionKey? StepKey => CurrentStep?.inWorldSolutionKey.OrNull();

    public Vector3 GetCurrentKineticTargetPosInstance() => StepKey is KineticObjectSolutionInWorldKey k ? k.GetTargetPosition() : Vector3.Zero;

    public bool IsCurrentStepKineticInstance(out Transform? target)
    {
        // The result tells whether the step is a kinetic one; the target can be null even when the
        // result is true, if the key names no object.
        target = (StepKey as KineticObjectSolutionInWorldKey)?.targetObject;
        return StepKey is KineticObjectSolutionInWorldKey;
    }

    public bool IsCurrentStepToggleInstance(out Corvella.PowerSystems.PowerToggle? toggle, out bool flowToAPath)
    {
        var key = StepKey as PowerSystemSolutionInWorldKey;
        toggle = key?.powerToggle;
        flowToAPath = key?.shouldFlowToAPath ?? false;
        return key is not null;
    }

    public bool GetCurrentDashTargetInstance(out Vector3 direction)
    {
        var key = StepKey as PsycDashActionTarget;
        direction = key?.GetDirection() ?? Vector3.Zero;
        return key is not null;
    }

    public bool GetCurrentBlockTargetInstance(out InteractionGridTile? tile)
    {
        var key = StepKey as PsycBlockActionTarget;
        tile = key?.TargetTile;
        return key is not null;
    }

    static SettingsSaveData? Settings => GameManager.Instance?.SettingsSaveData;
    /// <summary>
    /// Reads as off, and ignores writes, while there is no settings data.
    /// </summary>
    static bool AssistMode
    {
        get => Settings?.assistMode ?? false;
        set { if (Settings is { } s) s.assistMode = value; }
    }
    static int Attempts => SceneController.Instance?.AttemptAtCurrentScene ?? 0;
    /// <summary>
    /// Reloads needed before the offer; 3 when no game settings are available.
    /// </summary>
    static int AttemptsNeeded => GameManager.Instance?.settings.OrNull()?.atteptsBeforeGameGuideEnabled ?? 3;
    static int SceneIndex => SceneController.Instance?.CurrentScene ?? SceneManager.GetActiveScene().buildIndex;

    protected override void Awake() => Singleton<GameGuide>.Set(this);

    protected override void Start()
    {
        // The layout is chosen once, here. The portrait prompt is used only if the screen is in
        // portrait and that prompt is assigned; otherwise the landscape one is used.
        assistModePrompt = OrientationController.CurrentOrientation == SimpleOrientation.Portrait && assistModePromptPortrait.Alive()
            ? assistModePromptPortrait : assistModePromptLandscape;
        rewindStack = RewindStack.Instance;
        gameManager = GameManager.Instance;
        cardManager = CardManager.Instance;
        cardManager?.onCardSpawned.AddListener(OnCardSpawned);
        rewindStack?.onRewindFinishedEvent.AddListener(RewindStackExecuting);
        gameManager?.OnWorldTurnEndedEvent.AddListener(ContinueGuide);
        SceneController.Instance?.onLevelUnlaoded.AddListener(OnLevelUnloaded);
        foreach (var prompt in new[] { assistModePromptLandscape, assistModePromptPortrait })
            if (prompt.Alive()) prompt.gameObject.SetActive(false);
    }

    /// <summary>
    /// Mirrors the listeners added in Start; a listener added there needs its removal here, or the
    /// event would go on calling a destroyed guide.
    /// </summary>
    protected override void OnDestroy()
    {
        cardManager.OrNull()?.onCardSpawned.RemoveListener(OnCardSpawned);
        rewindStack.OrNull()?.onRewindFinishedEvent.RemoveListener(RewindStackExecuting);
        gameManager.OrNull()?.OnWorldTurnEndedEvent.RemoveListener(ContinueGuide);
        SceneController.Instance?.onLevelUnlaoded.RemoveListener(OnLevelUnloaded);
    }

    /// <summary>
    /// The level is gone: a completed level ends the guide and assist mode; any other unload (a restart, leaving)
    /// stops showing the step, and a restart of the guided level guides again from its deal.
    /// </summary>
    void OnLevelUnloaded()
    {
        enable94Hack = false;
        bool completed = GameManager.Instance is { endingLevel: true };
        if (isActive || guideActuallyActive)
        {
            // Completion goes through HideGameGuide, which turns assist mode off, so the next
            // level is not guided. StopShowing leaves assist mode and the accepted scene alone,
            // which is what lets the next deal resume guiding.
            if (completed) HideGameGuide();
            else StopShowing();
        }
        highlightedCard = null;
        // Must come after the calls above, which find the key to deactivate through this index.
        currentSolutionIdx = -1;
        solution = null;
        // A continue routine still waiting for its card to go would otherwise advance the index
        // during the next deal.
        Routines.Kill(contnueGuideHandle);
    }

    /// <summary>
    /// Takes the step off screen but keeps assist mode on, unlike HideGameGuide, which ends it.
    /// </summary>
    void StopShowing()
    {
        if (currentIsWorldInteraction || StepKey is not null) StepKey?.deActivateEvent.Invoke();
        guideActuallyActive = false;
        isActive = false;
        currentIsWorldInteraction = false;
    }

    /// <summary>
    /// Runs on each deal and chooses between doing nothing, guiding at once and making the offer.
    /// Assist mode left on from another scene does not start guiding by itself: it falls through to
    /// the attempt count like a first offer.
    /// </summary>
    public void OnCardSpawned()
    {
        if (highlightedCard.Alive())
        {
            Log.Error($"Already highlighting card {highlightedCard.name}");
            return;
        }
        presetStack = cardManager.OrNull()?.presetStack.OrNull() ?? FindFirstObjectByType<PresetStack>();
        currentSolutionIdx = 0;
        targetSolution = 0;
        int s = SceneIndex;
        bool assisted = s > tutorialScene && AssistMode;
        // With assist mode off, this returns until enough attempts are made; with it on, it
        // returns only in the tutorial scene or a lower one.
        if (!assisted && (Attempts < AttemptsNeeded || AssistMode)) return;
        if (assisted && s == sceneIndexPromtWasActivatedOn)
        {
            EnableGameGuide();
            return;
        }
        if (Attempts >= AttemptsNeeded)
        {
            // Starts the count again, so a player who declines is asked again only after the full
            // number of further attempts.
            if (SceneController.Instance is { } loader) loader.AttemptAtCurrentScene = 0;
            ShowPrompt(false);
        }
    }

    // ---- the offer ---------------------------------------------------------------------------------

    public void ShowPrompt(bool promptAlreadyDisplayed)
    {
        if (!promptAlreadyDisplayed) FadePrompt(true);
        promptActive = true;
        // a Cancel held from before the offer does not answer it
        _cancelHeldAtPrompt = Input.Player(0).GetButton("Cancel");
        if (assistModePrompt.Alive() && assistModePrompt.GetComponentInChildren<Button>() is { } first)
            EventSystem.current?.SetSelectedGameObject(first.gameObject);
    }

    /// <summary>
    /// Cancels a running fade first so two fades never write alpha together. It uses unscaled time,
    /// so it still runs while game time is stopped. The prompt is switched on before fading in, but
    /// off only after a fade-out reports it is done.
    /// </summary>
    void FadePrompt(bool fadeIn)
    {
        if (!assistModePrompt.Alive()) return;
        var prompt = assistModePrompt;
        _promptFade?.Cancel();
        if (fadeIn) prompt.gameObject.SetActive(true);
        _promptFade = Tween.Play(PromptFadeSeconds, f => { if (prompt) prompt.alpha = fadeIn ? f : 1f - f; }, null, TweenTime.Unscaled, null, this);
        if (!fadeIn) _promptFade.Then(done => { if (done && prompt) prompt.gameObject.SetActive(false); });
    }

    protected override void Update()
    {
        if (!promptActive) return;
        var player = Input.Player(0);
        // Once Cancel is seen released, the next press counts as an answer.
        if (!player.GetButton("Cancel")) _cancelHeldAtPrompt = false;
        if ((player.GetButton("Cancel") && !_cancelHeldAtPrompt) || Input.GetKeyDown(KeyCode.Escape)) CancelFromPrompt();
    }

    public void CancelFromPrompt()
    {
        promptActive = false;
        AssistMode = false;
        FadePrompt(false);
    }

    public void EnableFromPrompt()
    {
        if (!promptActive) return;
        // Recorded before the reset, because the deal that follows looks for it. EnableGameGuide
        // also turns on assist mode, which survives the unload and is the other half of that
        // check.
        sceneIndexPromtWasActivatedOn = SceneIndex;
        EnableGameGuide();
        promptActive = false;
        GameManager.Instance?.ResetLevel();
        FadePrompt(false);
    }

    // ---- guiding -------------------------------------------------------------------------------------

    public void EnableGameGuide()
    {
        // Already guiding with a live solution, so a repeated call must not recompute the step. An
        // unload clears both, which lets the next deal through.
        if (SceneIndex == tutorialScene || (isActive && solution.Alive())) return;
        AssistMode = true;
        if (!solution.Alive())
        {
            solution = LevelManager.Instance?.solution.OrNull()?.GetComponent<Solution>() ?? FindFirstObjectByType<Solution>(FindObjectsInactive.Include);
            if (!solution.Alive())
            {
                Log.Error("Unable to activate game guide. No solution present!");
                return;
            }
        }
        CheckPlayedCardsForSolution(out targetSolution, out rewindCountBeforeSolutionActive, out currentSolutionIdx);
        // enabled before the first step shows, so the step's key sees itself shown
        isActive = true;
        if (rewindCountBeforeSolutionActive <= 0) EnableGuideForCurrentStep();
        else
        {
            // The play has strayed from the solution, so only rewinding is left open to the
            // player; no step shows until RewindStackExecuting has counted the owed rewinds down
            // to zero.
            rewindStack.OrNull()?.HighlightRewind();
            RewindStack.rewindAvailable = true;
            GameManager.Instance?.LockGameControls(true, true);
        }
        // Showing the step can end in HideGameGuide when no step is left, which clears isActive
        // and assist mode; the check keeps assist mode off in that case.
        if (isActive) AssistMode = true;
    }

    /// <summary>
    /// Picks the solution whose steps agree longest with the played card groups, oldest first (ties: the lower
    /// index); the groups past that prefix are to be rewound. The resume index is the prefix length, or one less
    /// when rewinding, because the continue routine after the last rewind adds one.
    /// </summary>
    public void CheckPlayedCardsForSolution(out int closestSolution, out int amountToRewind, out int solutionIndex)
    {
        var stack = rewindStack.OrNull() ?? RewindStack.Instance;
        // the undo stack holds the newest group on top; groups kept from a scene switched away from are not this level's
        var played = stack?.cardStack.Reverse().Skip(stack.KeptGroups).Select(e => e.group).ToList() ?? [];
        // With nothing played, as after a restart, the guide starts at the first step of solution
        // 0 with no rewinds.
        closestSolution = 0;
        amountToRewind = 0;
        solutionIndex = 0;
        if (played.Count == 0 || !presetStack.Alive()) return;
        // Below any real prefix, so the first solution is taken even if it matches nothing; the
        // strict comparison below then keeps the earlier one on a tie.
        int best = -1;
        for (int s = 0; s < presetStack.solutions.Length; s++)
        {
            var steps = presetStack.solutions[s].solution;
            int prefix = 0;
            while (prefix < played.Count && prefix < steps.Length && Matches(played[prefix], steps[prefix])) prefix++;
            if (prefix > best)
            {
                best = prefix;
                closestSolution = s;
            }
        }
        // With 5 groups played and the first 3 matching, 2 rewinds are owed and the index is 2;
        // the continue after the second rewind makes it 3, the first unmatched step. With all 5
        // matching, the index is 5 and that step shows directly.
        amountToRewind = played.Count - best;
        solutionIndex = amountToRewind > 0 ? best - 1 : best;
    }

    /// <summary>
    /// Definitions are compared by reference, not by content. When both are null, the action was
    /// made without a card, and the key's nullCardType decides; a step with no key accepts any such
    /// group.
    /// </summary>
    static bool Matches(CardGroup group, SolutionDefinition step)
    {
        if (!ReferenceEquals(group.definition, step.cardDefinition)) return false;
        if (group.definition is null && step.cardDefinition is null)
            return step.inWorldSolutionKey.OrNull() is not { } key || key.nullCardType == group.nullCardType;
        return true;
    }

    /// <summary>
    /// Shows the step at currentSolutionIdx, or ends the guide when the index is past the last
    /// step: with 4 steps, index 4 hides it. Callers move the index first and then call this.
    /// </summary>
    public void EnableGuideForCurrentStep()
    {
        guideActuallyActive = false;
        if (solution.Alive()) solution.ShowSolutionForGameGuide();
        LevelManager.Instance?.solution.OrNull()?.SetActive(true);
        // Without assist mode, one attempt more than the offer needs is required: with 3 needed, 3
        // attempts stop here and 4 go on. The step then stays unshown.
        if (!AssistMode && Attempts < AttemptsNeeded + 1) return;
        // Must be cleared before the loop, which picks a card only while none is highlighted.
        highlightedCard = null;
        // Stepping back from the first step gives −1, which shows the first step again.
        if (currentSolutionIdx < 0) currentSolutionIdx = 0;
        if (targetSolution < 0) targetSolution = 0;
        if (!presetStack.Alive() || targetSolution >= presetStack.solutions.Length || currentSolutionIdx >= presetStack.solutions[targetSolution].solution.Length)
        {
            HideGameGuide();
            return;
        }
        guideActuallyActive = true;
        var step = CurrentStep!;
        var hand = cardManager.OrNull() ?? CardManager.Instance;
        if (step.cardDefinition is { } wanted)
        {
            currentIsWorldInteraction = false;
            foreach (var card in hand?.Cards ?? [])
            {
                if (!card) continue;
                // Takes only the first matching card, so with two copies in hand one is
                // highlighted and the other is disabled with the rest.
                bool pick = highlightedCard is null && ReferenceEquals(card.cardDefinition, wanted);
                SetCollider(card, pick);
                if (!pick) continue;
                // The choice index matters only for a card with two or more actions; −1 is passed
                // for the others.
                card.HighlightCard(wanted.actions.Length >= 2 ? step.indexForChoice : -1);
                highlightedCard = card;
                if (step.inWorldSolutionKey.OrNull() is { } key)
                {
                    key.activateEvent.Invoke();
                    key.OnActivatedKey();
                }
            }
        }
        else
        {
            currentIsWorldInteraction = true;
            if (step.inWorldSolutionKey.OrNull() is { } key)
            {
                key.activateEvent.Invoke();
                key.OnActivatedKey();
            }
            foreach (var card in hand?.Cards ?? []) if (card) SetCollider(card, false);
        }
    }

    /// <summary>
    /// Cards are made unplayable by switching off their colliders, including those on inactive
    /// children; HideGameGuide must switch them on again.
    /// </summary>
    static void SetCollider(Card card, bool on)
    {
        foreach (var c in card.GetComponentsInChildren<Collider>(true)) c.enabled = on;
    }

    /// <summary>After each world turn (and the last owed rewind): the next step, while the guide is enabled.</summary>
    public void ContinueGuide()
    {
        int s = SceneIndex;
        if (s == tutorialScene || !isActive) return;
        if (!((s > tutorialScene && AssistMode) || Attempts >= AttemptsNeeded)) return;
        // Only one continue runs at a time, so a second turn ending while the first still waits
        // does not skip a step.
        if (contnueGuideHandle.IsRunning) return;
        contnueGuideHandle = Routines.Run(Continue());
    }

    /// <summary>
    /// Waits until the highlighted card is gone, then advances by one and shows that step. A world
    /// step advances only when its key reports completion; otherwise the routine ends and the next
    /// world turn tries again.
    /// </summary>
    IEnumerator Continue()
    {
        if (SceneIndex == 72 && enable94Hack)
        {
            enable94Hack = false;
            EnableGuideForCurrentStep();
            yield break;
        }
        while (highlightedCard.Alive()) yield return null;
        // The guide may have been ended during the wait.
        if (!isActive) yield break;
        if (currentIsWorldInteraction)
        {
            if (StepKey is not { } key) yield break;
            if (!key.KeyCompleted()) yield break;
            key.deActivateEvent.Invoke();
        }
        currentSolutionIdx++;
        EnableGuideForCurrentStep();
    }

    /// <summary>
    /// Handles two kinds of rewind. Owed ones are counted down: with 2 owed, the first locks the
    /// controls again and the second unlocks them, closes rewinding and continues the guide. Any
    /// other rewind undoes a guided step, so the index goes back by one.
    /// </summary>
    public void RewindStackExecuting()
    {
        if (!isActive) return;
        if (rewindCountBeforeSolutionActive > 0)
        {
            rewindCountBeforeSolutionActive--;
            if (rewindCountBeforeSolutionActive > 0)
            {
                // the rewind's end unlocked the hand; more rewinds are owed before any card
                GameManager.Instance?.LockGameControls(true, true);
                return;
            }
            GameManager.Instance?.UnlockGameControls(true, true);
            RewindStack.rewindAvailable = false;
            ContinueGuide();
            return;
        }
        if (currentIsWorldInteraction)
        {
            StepKey?.deActivateEvent.Invoke();
            currentIsWorldInteraction = false;
        }
        // The highlight is removed while the card is still known; the step shown next picks its
        // own.
        highlightedCard.OrNull()?.DeHighlightCard();
        highlightedCard = null;
        currentSolutionIdx--;
        EnableGuideForCurrentStep();
    }

    public void DisableGameGuide() => HideGameGuide();

    /// <summary>
    /// Ends guiding for good, until a new offer is accepted. In a level it also undoes what guiding
    /// restricted: rewinding, the controls and the card colliders. With the menu loaded, only the
    /// guide's own state and assist mode are cleared.
    /// </summary>
    public void HideGameGuide()
    {
        if (SceneController.Instance is not { MenuLoaded: true })
        {
            StepKey?.deActivateEvent.Invoke();
            // stop showing the step first: a release is refused while the step still shows
            guideActuallyActive = false;
            KineticManipulator.Instance?.ReleaseTarget();
            RewindStack.rewindAvailable = true;
            GameManager.Instance?.UnlockGameControls(true, true);
            foreach (var card in (cardManager.OrNull() ?? CardManager.Instance)?.Cards ?? []) if (card) SetCollider(card, true);
            highlightedCard.OrNull()?.DeHighlightCard();
        }
        highlightedCard = null;
        guideActuallyActive = false;
        currentIsWorldInteraction = false;
        AssistMode = false;
        isActive = false;
    }
}
