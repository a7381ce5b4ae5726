/*
 * Takes a summoned block through chained coroutines. StartRoutine runs Summon, which breaks an
 * older block if there is one, then materialises and drops the new one; Fade and GridBoost follow
 * on their own, and each stage records its undo once its animation has played. GridBoost makes the
 * block count: it registers the cells, rescans the grid, subscribes the countdown and clears
 * SpawningInBlock. World turns then reach WorldTurnDef until DestroySelf starts the destruction.
 * The live instance and the two flags are static and shared between blocks, so a level reset has
 * to clear them.
 */
namespace Corvella.PsyPowers;

/// <summary>
/// The psy block: summoned onto a chosen tile, it materialises, falls, settles and then stands as part of the
/// level (its cells registered with the level) for <see cref="maxTurns"/> world turns, breaking at the start of
/// the last. At most one block lives; a new summons breaks the old one first. Every stage, count and destruction
/// records an undo step, so a rewind plays the block back stage by stage. A broken block withdraws its cells, and
/// a block that breaks under the cat drops it.
/// </summary>
public class PsyBarier : ScriptBehaviour
{
    const string GameplayTag = UndoableStep.LevelTag;

    /// <summary>True while a countdown or destroyer destruction plays; the level counts as updating.</summary>
    public static bool destroyingABlock;
    /// <summary>
    /// Can still point to a destroyed block, so readers go through OrNull or an alive test.
    /// </summary>
    static PsyBarier? _instance;
    /// <summary>True from a summons' start until its block stands.</summary>
    public static bool SpawningInBlock { get; set; }
    public static bool DestroyingABlock => destroyingABlock;
    /// <summary>The live block, if any.</summary>
    public static PsyBarier? Instance => _instance.OrNull();

    /// <summary>
    /// Hooks the flag reset into the engine's reset when the class is first used.
    /// </summary>
    static PsyBarier() => EngineSystems.OnReset(nameof(PsyBarier), ClearLevelFlags);

    /// <summary>A level loads or resets: a cut-short summons or destruction leaves no flag behind.</summary>
    public static void ClearLevelFlags()
    {
        destroyingABlock = false;
        SpawningInBlock = false;
        _instance = null;
    }

    public Renderer? targetRenderer;
    public string bringInShaderProperty = "_Bring_In";
    /// <summary>
    /// Plays together with centerGlowCurve; the later of the two last keys sets the length of the
    /// stage.
    /// </summary>
    public AnimationCurve bringInCurve = AnimationCurve.Linear(0f, 0f, 0.4f, 1f);
    public string centerGlowShaderProperty = "_Center_Glow";
    public AnimationCurve centerGlowCurve = AnimationCurve.Linear(0f, 0f, 0.4f, 1f);
    public float dropStateStartDelay = 0.1f;
    /// <summary>
    /// Read over 0..1 as the elapsed fraction of the fall, not in seconds; the duration comes from
    /// avrgSpeed and the distance.
    /// </summary>
    public AnimationCurve dropInCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    /// <summary>Units per second of the fall; must be positive.</summary>
    public float avrgSpeed = 8f;
    public ParticleSystem? landingParticleSystem;
    public float screenShakeAmount = 0.1f;
    public float fadeStateStartDelay;
    public string fadeShaderProperty = "_Fade";
    public AnimationCurve fadeCurve = AnimationCurve.Linear(0f, 0f, 0.3f, 1f);
    /// <summary>
    /// Picks the stage whose end starts the grid boost, and with it the registration of the cells
    /// and the countdown.
    /// </summary>
    public EPsyBarrierGridStartState startWithDropState = EPsyBarrierGridStartState.DropEnd;
    public float gridBoostStartDelay;
    public string gridBoostShaderProperty = "_Grid_Boost";
    public AnimationCurve gridBoostCurve = AnimationCurve.Linear(0f, 0f, 0.3f, 1f);
    public Transform? validTransform;
    public Transform?[] invalidTransform = [];
    /// <summary>
    /// Paired by index with destructionCurves; surplus entries on either side are ignored, so three
    /// names and two curves animate the first two.
    /// </summary>
    public string[] destructionStartShaderProperty = [];
    public AnimationCurve[] destructionCurves = [];
    public ParticleSystem? destructionParticleSystem;
    public EngineEvent onSpawnFinished = new();
    /// <summary>
    /// With 3, the turn events raise the count to 1, 2 and 3, and the third one breaks the block.
    /// </summary>
    public int maxTurns = 3;
    public string turnWobbleProperty = "_Wobble";
    /// <summary>
    /// Read at the current turn divided by maxTurns, so its range is 0..1 whatever the number of
    /// turns.
    /// </summary>
    public AnimationCurve turnWobbleCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public EPsiSurfaceType TargetSurface = EPsiSurfaceType.Default;
    public string spawnSound = "";
    public string destroySound = "";
    public AudioEventEmitter? droppedEventEmitter;
    /// <summary>Fired on landing by <see cref="TargetSurface"/>, to give the landing sound its surface.</summary>
    public AudioParameterTrigger? defaultLandingTrigger, waterLandingTrigger, lavaLandingTrigger, switchLandingTrigger;

    [NonSerialized] public BoxCollider? collider;
    [NonSerialized] public int currentTurn;
    [NonSerialized] public bool isDestroyed;
    /// <summary>
    /// Set by the first animated undo of the fall, so the reversed dust plays once per block.
    /// </summary>
    [NonSerialized] public bool landingReversedPlayed;
    /// <summary>
    /// Ends of the fall, kept after landing because the undo travels the same line back.
    /// </summary>
    [NonSerialized] public Vector3 startPosition, endPosition;
    [NonSerialized] float particleSystemDuration, destructionParticleSystemDuration;
    [NonSerialized] Material? _material;
    /// <summary>
    /// One flag per subscription to the level: they keep the cells from being registered twice and
    /// the countdown from being added twice, and tell the undo what there is to take back.
    /// </summary>
    [NonSerialized] bool _cellsRegistered, _counting;
    /// <summary>
    /// Held in a field because removing the listener needs the same delegate that was added.
    /// </summary>
    [NonSerialized] Action? _countdown;
    [NonSerialized] Tween? _wobble;

    /// <summary>The block's cells are registered with the level.</summary>
    public bool CellsRegistered => _cellsRegistered;

    protected override void Awake()
    {
        if (!targetRenderer) targetRenderer = GetComponent<Renderer>() ?? GetComponentInChildren<Renderer>();
        _material = targetRenderer.Alive() ? targetRenderer.material : null;
        collider = GetComponent<BoxCollider>();
        particleSystemDuration = landingParticleSystem.Alive() ? landingParticleSystem.main.duration : 0f;
        destructionParticleSystemDuration = destructionParticleSystem.Alive() ? destructionParticleSystem.main.duration : 0f;
        _countdown = () =>
        {
            // The event can still reach the delegate after the block has been destroyed.
            if (this) WorldTurnDef(this);
        };
    }

    protected override void OnEnable()
    {
        // a block placed by hand counts as live until a summons says otherwise
        if (!_instance) _instance = this;
    }

    protected override void OnDisable()
    {
        // Clears the slot only if it is this block's; a newer block may already hold it.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void OnDestroy()
    {
        // Breaking a block does not unsubscribe it, so a destroyed one may still be listening.
        if (_counting && GameManager.Instance is { } gm) gm.OnWorldTurnEvent.RemoveListener(_countdown!);
    }

    Vector3 CellPosition => validTransform.Alive() ? validTransform.position : transform.position;

    /// <summary>A block lives and the cat stands on the cell it offers (rounded x and z; height ignored).</summary>
    public static bool IsPlayerOnAnActiveBlock()
    {
        if (_instance.OrNull() is not { } block || !block.isActiveAndEnabled || Player.Instance is not { } cat) return false;
        return SameCell(block.CellPosition, cat.transform.position);
    }

    /// <summary>
    /// Positions match when they round to the same x and z: x values of 1.6 and 2.4 both give 2.
    /// </summary>
    static bool SameCell(Vector3 a, Vector3 b) => Mathx.RoundToInt(a.X) == Mathx.RoundToInt(b.X) && Mathx.RoundToInt(a.Z) == Mathx.RoundToInt(b.Z);

    /// <summary>
    /// Skips empty property names and a missing material, so unset inspector fields need no checks
    /// at the call sites.
    /// </summary>
    void Set(string property, float value)
    {
        if (!string.IsNullOrEmpty(property)) _material?.SetFloat(property, value);
    }

    /// <summary>
    /// Value of the first key wherever it lies in time, or 0 for a curve without keys.
    /// </summary>
    static float First(AnimationCurve c) => c.length > 0 ? c[0].value : 0f;

    /// <summary>
    /// Passes the elapsed time to set before testing it, so the last call goes past the end: for a
    /// length of 0.4 and frames of 0.25 seconds, set gets 0, 0.25 and 0.5. Callers have to cope
    /// with that overshoot.
    /// </summary>
    static IEnumerator Forward(float length, Action<float> set)
    {
        for (float t = 0f; ; t += Time.deltaTime)
        {
            set(t);
            if (t > length) yield break;
            yield return null;
        }
    }

    /// <summary>
    /// Runs at three times normal speed and ends on exactly 0 because of the clamp: from 0.4 with
    /// frames of 0.05 seconds, set gets 0.4, 0.25, 0.1 and 0.
    /// </summary>
    static IEnumerator Backward(float length, Action<float> set)
    {
        for (float t = length; ; t -= 3f * Time.deltaTime)
        {
            set(Math.Max(t, 0f));
            if (t < 0f) yield break;
            yield return null;
        }
    }

    /// <summary>
    /// Each undo has to invoke done when it is finished, and with skip set it should leave out its
    /// animation.
    /// </summary>
    void Record(Action<OnCompleteAction?, bool> undo) =>
        RewindStack.Instance?.AddActionToStack(gameObject, (_, done, skip) => undo(done, skip), false);

    /// <summary>
    /// Files the step under another object, for when the block to be restored is not the one
    /// recording it.
    /// </summary>
    void Record(GameObject owner, Action<OnCompleteAction?, bool> undo) =>
        RewindStack.Instance?.AddActionToStack(owner, (_, done, skip) => undo(done, skip), false);

    // ---- cells ---------------------------------------------------------------------------------

    void RegisterCells()
    {
        // Does nothing when the cells are already in, so the summons and the undo of a destruction
        // can both call it.
        if (_cellsRegistered || LevelManager.Instance is not { } level) return;
        if (validTransform.Alive()) level.RegisterValidTransform(validTransform);
        foreach (var t in invalidTransform) if (t.Alive()) level.RegisterInvalidTransform(t);
        _cellsRegistered = true;
    }

    void WithdrawCells()
    {
        // The mirror of RegisterCells. With no level present the flag keeps its value.
        if (!_cellsRegistered || LevelManager.Instance is not { } level) return;
        if (validTransform.Alive()) level.DeRegisterValidTransform(validTransform);
        foreach (var t in invalidTransform) if (t.Alive()) level.DeRegisterInvalidTransform(t);
        _cellsRegistered = false;
    }

    // ---- summons -------------------------------------------------------------------------------

    /// <summary>Starts the summons towards <paramref name="target"/>; a live block breaks first.</summary>
    public void StartRoutine(Vector3 target)
    {
        // The three shader values go to the start of their curves first, so the block does not
        // show the look of a finished one before its animation begins.
        Set(bringInShaderProperty, First(bringInCurve));
        Set(centerGlowShaderProperty, First(centerGlowCurve));
        Set(gridBoostShaderProperty, First(gridBoostCurve));
        // The block must already be at the top of its fall when this is called, since its present
        // position becomes the start.
        startPosition = transform.position;
        endPosition = target;
        SpawningInBlock = true;
        // Looked up before BecomeVisible overwrites the slot. OnEnable leaves an older live block
        // in place, so it can still be found here.
        var previous = _instance.OrNull() is { } live && live != this && live.isActiveAndEnabled ? live : null;
        Routines.Run(Summon(previous), GameplayTag);
    }

    IEnumerator Summon(PsyBarier? previous)
    {
        // Waits for the old block to be gone completely before the new one appears.
        if (previous is not null) yield return DestroyPrevious(previous);
        yield return BecomeVisible();
    }

    IEnumerator BecomeVisible()
    {
        _instance = this;
        // Nothing collides with the block while it materialises; Drop enables the collider as the
        // fall begins.
        if (collider.Alive()) collider.enabled = false;
        if (!string.IsNullOrEmpty(spawnSound)) AudioSystem.PlayOneShot(spawnSound, transform.position);
        float length = Math.Max(bringInCurve.LastKeyTime, centerGlowCurve.LastKeyTime);
        yield return Forward(length, t =>
        {
            Set(bringInShaderProperty, bringInCurve.Evaluate(t));
            Set(centerGlowShaderProperty, centerGlowCurve.Evaluate(t));
        });
        Record((done, skip) => Routines.Run(UndoMaterialise(done, skip), GameplayTag));
        yield return Drop();
    }

    /// <summary>
    /// In seconds: 4 units at a speed of 8 take 0.5. A speed of 0 or less gives 0, and the block is
    /// then placed without a fall.
    /// </summary>
    float FallLength => avrgSpeed > 0f ? Vector3.Distance(endPosition, startPosition) / avrgSpeed : 0f;

    IEnumerator Drop()
    {
        if (dropStateStartDelay > 0f) yield return Wait.Seconds(dropStateStartDelay);
        float d = FallLength;
        if (collider.Alive()) collider.enabled = true;
        // The clamp absorbs the overshoot of Forward, whose last time lies beyond d.
        if (d > 0f) yield return Forward(d, t => transform.position = Vector3.Lerp(startPosition, endPosition, Math.Clamp(dropInCurve.Evaluate(t / d), 0f, 1f)));
        LevelManager.Instance?.SetPsyPos(endPosition, false);
        // Puts the block exactly on the target, also when there was no fall to animate.
        transform.position = endPosition;
        if (landingParticleSystem.Alive())
        {
            landingParticleSystem.randomSeed = (uint)RandomRange.Range(0, 0x7FFFFFFF);
            landingParticleSystem.Play(true);
        }
        droppedEventEmitter.OrNull()?.Play();
        LandingTrigger.OrNull()?.TriggerParameters();
        Record((done, skip) => Routines.Run(UndoFall(done, skip), GameplayTag));
        CameraController.Instance?.Shake(screenShakeAmount, false);
        // Started without being waited for, so the summons coroutine ends here while
        // SpawningInBlock stays set until GridBoost clears it.
        Routines.Run(Fade(), GameplayTag);
        if (startWithDropState == EPsyBarrierGridStartState.DropEnd) Routines.Run(GridBoost(), GameplayTag);
    }

    AudioParameterTrigger? LandingTrigger => TargetSurface switch
    {
        EPsiSurfaceType.Switch => switchLandingTrigger,
        EPsiSurfaceType.Lava => lavaLandingTrigger,
        EPsiSurfaceType.Water => waterLandingTrigger,
        _ => defaultLandingTrigger,
    };

    IEnumerator Fade()
    {
        if (fadeStateStartDelay > 0f) yield return Wait.Seconds(fadeStateStartDelay);
        yield return Forward(fadeCurve.LastKeyTime, t => Set(fadeShaderProperty, fadeCurve.Evaluate(t)));
        Record((done, skip) => Routines.Run(UndoCurve(fadeShaderProperty, fadeCurve, done, skip), GameplayTag));
        // The other possible start of the grid boost; the setting has one value, so at most one of
        // the two places launches it.
        if (startWithDropState == EPsyBarrierGridStartState.FadeEnd) Routines.Run(GridBoost(), GameplayTag);
    }

    IEnumerator GridBoost()
    {
        if (gridBoostStartDelay > 0f) yield return Wait.Seconds(gridBoostStartDelay);
        yield return Forward(gridBoostCurve.LastKeyTime, t => Set(gridBoostShaderProperty, gridBoostCurve.Evaluate(t)));
        // The cells go in before the rescan so that the robots' grid is rebuilt with the block in
        // place.
        RegisterCells();
        LevelManager.Instance?.AiManager.RescanGrid();
        if (GameManager.Instance is { } gm && !_counting)
        {
            gm.OnWorldTurnEvent.AddListener(_countdown!);
            _counting = true;
        }
        Record((done, skip) => Routines.Run(UndoGridBoost(done, skip), GameplayTag));
        CameraController.Instance?.DisablePsyPostEffect();
        // The count starts from here, so turns that passed during the summons do not shorten the
        // block's life.
        currentTurn = 0;
        if (collider.Alive()) collider.enabled = true;
        // Cleared before the event, so listeners already see the summons as finished.
        SpawningInBlock = false;
        onSpawnFinished.Invoke();
    }

    // ---- countdown and destruction -------------------------------------------------------------

    /// <summary>One world turn of the countdown; at <see cref="maxTurns"/> the block breaks.</summary>
    public static void WorldTurnDef(PsyBarier target)
    {
        if (!target) return;
        int was = target.currentTurn;
        target.currentTurn++;
        target.FadeWobble(target.currentTurn);
        // Recorded before a destruction can start, so that on the last turn the destruction's step
        // comes later than the count's and is undone first. The old count is captured, not
        // recomputed.
        target.Record((done, _) =>
        {
            target.currentTurn = was;
            target.FadeWobble(was);
            done?.Invoke();
        });
        if (target.currentTurn >= target.maxTurns) DestroySelf(target);
    }

    void FadeWobble(int turn)
    {
        // Two running fades would write the same property in turn, so the older one is stopped.
        _wobble?.Cancel();
        // Starts from the value now on the material, so interrupting a fade causes no jump.
        float from = _material?.GetFloat(turnWobbleProperty) ?? 0f;
        // Turn 1 of 3 reads the curve at about 0.33. Without a positive maxTurns it reads the end
        // of the curve.
        float to = turnWobbleCurve.Evaluate(maxTurns > 0 ? (float)turn / maxTurns : 1f);
        _wobble = Tween.Play(0.5f, f => Set(turnWobbleProperty, Mathx.Lerp(from, to, f)), null, TweenTime.Scaled, null, gameObject);
    }

    /// <summary>Breaks the block by its countdown or a destroyer, unless it is already broken.</summary>
    public static void DestroySelf(PsyBarier target)
    {
        if (!target || target.isDestroyed || !target.isActiveAndEnabled) return;
        // Set before the coroutine starts, so further turns or a destroyer cannot break the block
        // a second time.
        target.isDestroyed = true;
        // on the block itself: a level reset ends it with the block
        target.StartRoutine(target.CountdownDestruction());
    }

    /// <summary>
    /// The last key time of the longest curve; null curves are passed over, and with none the
    /// result is 0.
    /// </summary>
    float DestructionLength
    {
        get
        {
            float l = 0f;
            foreach (var c in destructionCurves) if (c is not null) l = Math.Max(l, c.LastKeyTime);
            return l;
        }
    }

    /// <summary>
    /// Plays the shader curves, sets off the burst, hides the renderer and waits for the particles.
    /// Used both for the countdown and for a block replaced by a new summons.
    /// </summary>
    IEnumerator BreakApart()
    {
        yield return Forward(DestructionLength, t =>
        {
            for (int i = 0; i < destructionStartShaderProperty.Length && i < destructionCurves.Length; i++)
                Set(destructionStartShaderProperty[i], destructionCurves[i].Evaluate(t));
        });
        if (destructionParticleSystem.Alive())
        {
            destructionParticleSystem.randomSeed = (uint)RandomRange.Range(0, 0x7FFFFFFF);
            destructionParticleSystem.Play(true);
        }
        if (targetRenderer.Alive()) targetRenderer.enabled = false;
        // The wait is capped at the particle duration plus 5 seconds, so a system that keeps
        // playing cannot hold up the destruction forever.
        for (float t = 0f; destructionParticleSystem.Alive() && destructionParticleSystem.isPlaying && t < destructionParticleSystemDuration + 5f; t += Time.deltaTime)
            yield return null;
    }

    IEnumerator CountdownDestruction()
    {
        destroyingABlock = true;
        LevelManager.Instance?.SetPsyPos(Vector3.Zero, true);
        yield return BreakApart();
        // The cells stay valid while the block breaks and go only when the animation is over.
        WithdrawCells();
        Record((done, skip) =>
        {
            isDestroyed = false;
            // The block switched itself off below, so the undo turns it on again before the
            // reverse animation runs.
            gameObject.SetActive(true);
            Routines.Run(ReverseDestruction(done, skip), GameplayTag);
        });
        destroyingABlock = false;
        if (ReferenceEquals(_instance, this)) _instance = null;
        // Checked after the break, so it counts where the cat stands now and not where it was when
        // the block began to go. A cat that is already dying is left alone.
        if (Player.Instance is { } cat && !cat.Dying && SameCell(CellPosition, cat.transform.position)) DropCat(cat);
        // Comes last because this coroutine runs on the block itself.
        gameObject.SetActive(false);
    }

    /// <summary>The cat loses its footing with the block: it falls as from a falling trap, and a rewind catches it.</summary>
    static void DropCat(Player cat)
    {
        // Without a rigidbody on the cat, no fall is started.
        if (cat.GetComponent<Rigidbody>() is { } body) FallRelease.Start(body, cat.gameObject);
    }

    IEnumerator DestroyPrevious(PsyBarier previous)
    {
        LevelManager.Instance?.SetPsyPos(Vector3.Zero, true);
        if (!string.IsNullOrEmpty(destroySound)) AudioSystem.PlayOneShot(destroySound, previous.transform.position);
        // broken until the undo restores it, so its own countdown cannot break it again meanwhile
        previous.isDestroyed = true;
        yield return previous.BreakApart();
        previous.WithdrawCells();
        previous.gameObject.SetActive(false);
        // Filed under the old block's object, since that is the one the undo brings back.
        Record(previous.gameObject, (done, skip) =>
        {
            // The old block may have been destroyed since; done is invoked all the same, so the
            // rewind does not wait for it.
            if (!previous)
            {
                done?.Invoke();
                return;
            }
            previous.isDestroyed = false;
            previous.gameObject.SetActive(true);
            Routines.Run(previous.ReverseDestruction(done, skip), GameplayTag);
        });
    }

    IEnumerator ReverseDestruction(OnCompleteAction? done, bool skip)
    {
        if (!skip && destructionParticleSystem.Alive())
            for (float t = destructionParticleSystemDuration; t > 0f; t -= Time.deltaTime)
            {
                // Rebuilds the burst from its start up to time t in each frame; as t shrinks, the
                // particles appear to run backwards.
                destructionParticleSystem.Simulate(t, true, true);
                yield return null;
            }
        if (destructionParticleSystem.Alive()) destructionParticleSystem.Simulate(0f, true, true);
        // Shown again between the two halves: the burst played after the shader curves, so it is
        // reversed before them.
        if (targetRenderer.Alive()) targetRenderer.enabled = true;
        if (!skip)
            for (float t = DestructionLength; t > 0f; t -= Time.deltaTime)
            {
                SetDestruction(t);
                yield return null;
            }
        // The loop stops before reaching 0, or is skipped, so the intact look is set explicitly.
        SetDestruction(0f);
        RegisterCells();
        LevelManager.Instance?.SetPsyPos(transform.position, false);
        // Takes the live slot back, which the destruction or a later block's undo had emptied.
        _instance = this;
        done?.Invoke();
    }

    void SetDestruction(float t)
    {
        for (int i = 0; i < destructionStartShaderProperty.Length && i < destructionCurves.Length; i++)
            Set(destructionStartShaderProperty[i], destructionCurves[i].Evaluate(t));
    }

    // ---- undo of the summons -------------------------------------------------------------------

    IEnumerator UndoMaterialise(OnCompleteAction? done, bool skip)
    {
        // Gives up the live slot at once, before the reversed animation is over.
        if (ReferenceEquals(_instance, this)) _instance = null;
        float length = Math.Max(bringInCurve.LastKeyTime, centerGlowCurve.LastKeyTime);
        if (!skip)
            yield return Backward(length, t =>
            {
                Set(bringInShaderProperty, bringInCurve.Evaluate(t));
                Set(centerGlowShaderProperty, centerGlowCurve.Evaluate(t));
            });
        Set(bringInShaderProperty, bringInCurve.Evaluate(0f));
        Set(centerGlowShaderProperty, centerGlowCurve.Evaluate(0f));
        done?.Invoke();
        // Switches the block off after done; it is not destroyed.
        gameObject.SetActive(false);
    }

    IEnumerator UndoFall(OnCompleteAction? done, bool skip)
    {
        if (skip)
        {
            done?.Invoke();
            yield break;
        }
        // The dust runs beside the rising block in its own coroutine, and the position it landed
        // at is passed along.
        if (!landingReversedPlayed && landingParticleSystem.Alive())
        {
            landingReversedPlayed = true;
            Routines.Run(ReverseLandingDust(landingParticleSystem.transform.position));
        }
        LevelManager.Instance?.SetPsyPos(startPosition, true);
        float d = FallLength;
        if (d > 0f) yield return Backward(d, t => transform.position = Vector3.Lerp(startPosition, endPosition, Math.Clamp(dropInCurve.Evaluate(t / d), 0f, 1f)));
        transform.position = startPosition;
        done?.Invoke();
    }

    IEnumerator ReverseLandingDust(Vector3 at)
    {
        var ps = landingParticleSystem;
        for (float t = particleSystemDuration; t > 0f && ps.Alive(); t -= Time.deltaTime)
        {
            // Pins the dust to the landing spot in every frame, so that it does not travel with
            // the block as it rises.
            ps.transform.position = at;
            ps.Simulate(t, true, true);
            yield return null;
        }
        if (ps.Alive()) ps.Simulate(0f, true, true);
    }

    /// <summary>
    /// Undo for a stage that drives a single property: plays its curve backwards unless skipped,
    /// then sets the value at time 0 either way.
    /// </summary>
    IEnumerator UndoCurve(string property, AnimationCurve curve, OnCompleteAction? done, bool skip)
    {
        if (!skip) yield return Backward(curve.LastKeyTime, t => Set(property, curve.Evaluate(t)));
        Set(property, curve.Evaluate(0f));
        done?.Invoke();
    }

    IEnumerator UndoGridBoost(OnCompleteAction? done, bool skip)
    {
        // Unsubscribed before the animation, so no turn is counted while the stage is being taken
        // back, and clearing the flag lets a later grid boost subscribe again.
        if (_counting && GameManager.Instance is { } gm)
        {
            gm.OnWorldTurnEvent.RemoveListener(_countdown!);
            _counting = false;
        }
        if (!skip) yield return Backward(gridBoostCurve.LastKeyTime, t => Set(gridBoostShaderProperty, gridBoostCurve.Evaluate(t)));
        Set(gridBoostShaderProperty, gridBoostCurve.Evaluate(0f));
        // The cells stay registered until the boost has faded out, then leave the level before
        // done lets the rewind go on.
        WithdrawCells();
        done?.Invoke();
    }
}
