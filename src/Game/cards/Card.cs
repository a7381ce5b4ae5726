namespace Corvella;

/// <summary>
/// A card of the hand: shows its face, alternates a choice card between its two actions, shows and withdraws
/// its preview, runs the played card after the card-execution delay, flies off the hand when played and greys
/// while the hand is locked.
/// </summary>
public partial class Card : ScriptBehaviour
{
    static readonly string OffsetX = "_Offset_X", OffsetY = "_Offset_Y", OffsetX2 = "_Offset_X_2", OffsetY2 = "_Offset_Y_2";
    static readonly string StepProperty = "_Step";
    internal static readonly string RemoveColor = "_RemoveColor";
    internal static readonly string SelectionSlide = "_Sellecton_Slide";
    internal static readonly string Switch = "_Switch";
    /// <summary>Shader property of the assist guide's highlight.</summary>
    public static readonly string Highlight = "_Highlight";

    public CardDefinition? cardDefinition;
    /// <summary>The action a play runs; set to 0 by the preview and every frame by a choice card's blend.</summary>
    public int chosenAction = -1;
    /// <summary>Never played; the component switches itself off after its start-up.</summary>
    public bool isDudCard;
    /// <summary>The choice blend, 0 (first action) to 1 (second).</summary>
    public float choiceTransitionPercentage;
    public float minimumCardForce = 10f;
    /// <summary>Loss of launch spin per second, per component.</summary>
    public float angularDrag;
    /// <summary>Change of the launch velocity per second, per component.</summary>
    public float drag;
    public float totalPhysicsDuration;
    public Vector3 force_;
    public Vector3 angualrMomentum_;

    [NonSerialized] public List<Material> selectionMaterials = new(2);
    [NonSerialized] public List<Material> highlightMaterials = new(2);
    [NonSerialized] public List<Material> greyscaleMats = new();
    [NonSerialized] public Renderer[] renderers = [];
    public Renderer? cardRenderer;
    [NonSerialized] public List<Material> cardMaterials = new();

    public float highlightTime = 1.25f;
    /// <summary>Renderer of the preview outline.</summary>
    public Renderer? highlightRenderer;
    [NonSerialized] public Material? highlightMaterialInsatnce;
    public float highlightMaterialLerpTime = 1.25f;
    [NonSerialized] public bool isShowingHighlightPreview;
    public AnimationCurve glossHighlightCurve = AnimationCurve.EaseInOut(0, 0, 0.4f, 1);
    public float glossDelayMin;
    public float glossDelayMax = 0.15f;

    public CardUsedEvent onCardUsed = new();

    [NonSerialized] public RoutineHandle choiceCardUpdateHandle;
    [NonSerialized] public RoutineHandle customPhysicsUpdateHandle;
    [NonSerialized] RoutineHandle _executionHandle;
    [NonSerialized] bool _started;
    /// <summary>The guide's highlight: −1 none, 0 or 1 the guided choice.</summary>
    [NonSerialized] public int highlightIndex = -1;

    /// <summary>True between an accepted play and the moment its delayed execution acts (or is stopped).</summary>
    public bool ExecutionPending => _executionHandle.IsRunning;

    CardManagerSettings? Settings => CardManager.Instance?.Settings;

    protected override void Start()
    {
        _started = true;
        FindCardRenderer();
        renderers = GetComponentsInChildren<Renderer>(true).Where(r => r.materials.Any(m => m is not null && m.HasProperty(RemoveColor))).ToArray();
        if (!isDudCard && highlightRenderer.Alive()) highlightMaterialInsatnce = highlightRenderer.material;
        foreach (var r in renderers)
        {
            foreach (var m in r.materials)
            {
                if (m is null) continue;
                if (m.HasProperty(RemoveColor)) greyscaleMats.Add(m);
                if (m.HasProperty(SelectionSlide)) selectionMaterials.Add(m);
                if (m.HasProperty(Highlight)) highlightMaterials.Add(m);
            }
        }
        StartChoiceRoutine();
        if (isDudCard) enabled = false;
    }

    protected override void OnDestroy()
    {
        Routines.Kill(choiceCardUpdateHandle);
        Routines.Kill(customPhysicsUpdateHandle);
    }

    void FindCardRenderer()
    {
        if (cardRenderer) return;
        cardRenderer = GetComponentInChildren<Renderer>(true);
        cardMaterials = cardRenderer.Alive() ? cardRenderer.materials.Where(m => m is not null && m.HasProperty(StepProperty)).Select(m => m!).ToList() : new();
    }

    // ---- face and choice -------------------------------------------------------------------

    /// <summary>Puts the face atlas cells on the face materials; without a second action its cell is −1.</summary>
    public void SetCardIndex(Vector2Int main, Vector2Int second, bool hasSecondary)
    {
        FindCardRenderer();
        if (!cardRenderer.Alive()) return;
        foreach (var m in cardRenderer.materials)
        {
            if (m is null || !m.HasProperty(OffsetX)) continue;
            m.SetFloat(OffsetX, main.x);
            m.SetFloat(OffsetY, main.y);
            m.SetFloat(OffsetX2, hasSecondary ? second.x : -1);
            m.SetFloat(OffsetY2, hasSecondary ? second.y : -1);
        }
    }

    void StartChoiceRoutine()
    {
        if (cardDefinition is not { actions.Length: 2 } || choiceCardUpdateHandle.IsRunning) return;
        choiceCardUpdateHandle = Routines.Run(ChoiceRoutine());
    }

    System.Collections.IEnumerator ChoiceRoutine()
    {
        while (this)
        {
            UpdateChoice(Time.time);
            yield return null;
        }
    }

    /// <summary>Sets the choice blend for an engine time: the curve over a back-and-forth sweep of its length.</summary>
    internal void UpdateChoice(float time)
    {
        var settings = Settings;
        float duration = settings?.choiceTransitionCurveDuration ?? 0f;
        float t = duration > 0f ? Mathx.PingPong(time, duration) : 0f;
        float value = settings?.choiceTransitionCurve?.Evaluate(t) ?? 0f;
        float p = ((-1f + 2f * Mathx.Clamp01(value)) + 1f) / 2f;
        choiceTransitionPercentage = p;
        chosenAction = p >= 0.5f ? 1 : 0;
        foreach (var m in cardMaterials) m.SetFloat(StepProperty, 1f - p);
        if (highlightIndex >= 0)
            foreach (var m in highlightMaterials) m.SetFloat(Highlight, highlightIndex == 0 ? p : 1f - p);
    }

    /// <summary>
    /// Holds the choice made at release: the blend stops, so the action that runs later is the one chosen now.
    /// </summary>
    internal void FreezeChoice() => Routines.Kill(choiceCardUpdateHandle);

    /// <summary>Lets a choice card alternate again (a psychic card back in the hand).</summary>
    internal void ResumeChoice()
    {
        if (_started) StartChoiceRoutine();
    }

    // ---- play ------------------------------------------------------------------------------

    /// <summary>Tag of the delayed executions of played cards; the hand stops them when it is cleared or its level unloads.</summary>
    public const string PendingExecutionTag = "CardExecution";

    /// <summary>
    /// The card's side of a play: refused when the guide highlights the other side of a choice card; otherwise
    /// the choice is frozen and, unless a dud, the delayed execution is scheduled.
    /// </summary>
    public bool ExecuteCard()
    {
        if (highlightIndex >= 0 && highlightIndex != (chosenAction == 0 ? 1 : 0)) return false;
        FreezeChoice();
        if (!isDudCard) _executionHandle = Routines.Run(ExecuteCardDelayed(), PendingExecutionTag);
        return true;
    }

    /// <summary>Stops a scheduled execution that has not acted yet; true when one was stopped.</summary>
    public bool CancelExecution() => Routines.Kill(_executionHandle);

    /// <summary>
    /// After the card-execution delay: starts the player turn and walks the cat along the chosen curve or runs the
    /// chosen action, whose completion ends the turn. When nothing can run (no cat, no definition, no curve or
    /// action for the choice, an action that fails at its start) the turn ends at once with a logged line naming
    /// the card, so an accepted play never leaves the hand locked.
    /// </summary>
    public System.Collections.IEnumerator ExecuteCardDelayed()
    {
        float delay = GameManager.Instance?.settings?.cardExecutionDelay ?? 2f;
        yield return Wait.Seconds(delay);
        var definition = cardDefinition;
        bool walks = definition is { bezierCurve.Count: > 0 };
        GameManager.Instance?.StartPlayerTurn(walks);
        var cat = Player.Instance;
        cat?.DisableHighlight();
        RewindStack.rewindAvailable = false;
        string card = definition is not null ? $"'{definition.name}'" : name;
        if (cat is null)
        {
            Log.Warning($"Card {card} was played without the cat; nothing runs and the turn ends");
            GameManager.Instance?.EndTurn(false);
            yield break;
        }
        if (definition is null)
        {
            NothingRuns(cat, $"Card {card} was played without a definition; nothing runs and the turn ends");
            yield break;
        }
        int choice = Math.Max(0, chosenAction);
        if (walks)
        {
            if (choice >= definition.bezierCurve.Count || definition.bezierCurve[choice].points is not { Length: > 0 } points)
            {
                NothingRuns(cat, $"Card {card} has no curve for action {choice}; nothing runs and the turn ends");
                yield break;
            }
            cat.SetMovementCurve(points, cat.onPlayerTurnAction);
        }
        else if (choice < definition.actions.Length && definition.actions[choice] is { } action)
        {
            try { action.Act(cat.gameObject, cat.onPlayerTurnAction, false); }
            catch (Exception e)
            {
                Log.Exception(e, $"card {card} action {action.name}");
                NothingRuns(cat, $"Card {card}: action {action.name} failed at its start; the turn ends");
            }
        }
        else
            NothingRuns(cat, $"Card {card} has no action {choice}; nothing runs and the turn ends");
    }

    static void NothingRuns(Player cat, string line)
    {
        Log.Warning(line);
        cat.onPlayerTurnAction.Invoke();
    }

    /// <summary>Whether the chosen action reports itself finished for the cat.</summary>
    public bool CardFinished()
    {
        var cat = GameObject.FindWithTag("Player");
        return cat is not null && cardDefinition is { } d && chosenAction >= 0 && chosenAction < d.actions.Length
            && d.actions[chosenAction] is { } a && a.IsComplete(cat);
    }

    // ---- launch ----------------------------------------------------------------------------

    /// <summary>Throws the card off the hand: it moves against <paramref name="force"/> (at least <see cref="minimumCardForce"/>) for <paramref name="duration"/> seconds.</summary>
    public void SetCustomPhysics(Vector3 force, Vector3 spin, float duration)
    {
        force_ = force.Length() < minimumCardForce ? (force.LengthSquared() > 0f ? Vector3.Normalize(force) * minimumCardForce : Vector3.Zero) : force;
        angualrMomentum_ = spin;
        totalPhysicsDuration = duration;
        Routines.Kill(customPhysicsUpdateHandle);
        customPhysicsUpdateHandle = Routines.Run(CustomPhysicsRoutine());
    }

    public void DisableCustomPhysics()
    {
        totalPhysicsDuration = 0f;
        Routines.Kill(customPhysicsUpdateHandle);
    }

    System.Collections.IEnumerator CustomPhysicsRoutine()
    {
        while (true)
        {
            if (totalPhysicsDuration <= 0f)
            {
                totalPhysicsDuration = 0f;
                yield break;
            }
            float dt = Time.deltaTime;
            totalPhysicsDuration -= dt;
            angualrMomentum_ = Decay(angualrMomentum_, angularDrag * dt);
            if (this)
            {
                transform.position -= force_ * dt;
                // the spin turns the card as it flies
                transform.rotation = Quat.Euler(angualrMomentum_ * dt) * transform.rotation;
            }
            force_ = Decay(force_, drag * dt);
            yield return null;
        }
    }

    static Vector3 Decay(Vector3 v, float amount)
    {
        static float D(float c, float a) { c -= a; return MathF.Abs(c) < 0.1f ? 0f : c; }
        return new Vector3(D(v.X, amount), D(v.Y, amount), D(v.Z, amount));
    }
}
