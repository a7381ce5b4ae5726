using Corvella.Audio;
using Corvella.PsyPowers;
using Corvella.PsyPowers.Kinetic;
using Corvella.Skins;
using Ostrevane.Achievements;

namespace Ostrevane;

/// <summary>
/// The one cat. Holds what the rest of the game reads about it (position, <see cref="Dying"/>, <see cref="moving"/>,
/// its animator facade and preview grid), carries out its deaths, keeps the floor highlight under it, forwards
/// card previews, drives the music's level-progress parameter and turns the end of its action into the world turn.
/// The curve walk is in Player.CurveWalk.cs, the deaths in Player.Death.cs.
/// </summary>
public partial class Player : ScriptBehaviour
{
    public const string SkinModelFolder = "SkinPrefabs/Unlocks/";
    static readonly Vector3 ParkedPosition = new(0, -1000, 0);

    [Serialized] PlayerAnimator? playerAnimator;
    public PlayerPreviewGrid? gridPreview;
    public SpriteRenderer? playerGridHighlight;
    /// <summary>Seconds of one highlight fade.</summary>
    public float gridAnimTime = 0.2f;
    [NonSerialized] public Color startColor, endColor;
    // sprites under the highlight (the heading mark) with their own colours; they fade with it
    [NonSerialized] (SpriteRenderer part, Color colour)[] _highlightParts = [];
    [NonSerialized] public BezierCurve? myCurve;
    /// <summary>Walking speed along a curve, units per second.</summary>
    public float speed = 5f;
    [NonSerialized] public bool moving;
    /// <summary>A limping cat takes this many times longer over a curve.</summary>
    public float limpDurationMultiplyer = 5f;
    public PsiDashController? dashController;
    public ParticleSystem? psyPowerParticle, psyDragParticle;
    /// <summary>Read by the targeting tiles.</summary>
    public bool onTopOfObject;
    public PlayerDeathEvent onPlayerDeath = new();
    public Renderer? catRenderer, scarfRenderer;
    [NonSerialized] public Material? catMaterial, scarfMaterial;
    public GameObject? playerModel;
    [NonSerialized] public Collider? playerCollider;
    public Vector3Event onPlayerMoved = new();
    [NonSerialized] Vector3 oldPos;
    /// <summary>The player's turn-done event: cards hand it to the walk or to the action they run.</summary>
    public OnCompleteAction onPlayerTurnAction = new();
    [NonSerialized] RoutineHandle choiceCardPreviewUpdate;
    [NonSerialized] Transform? goalTransform, startTransform;
    [NonSerialized] float totalLevelDistance;
    [NonSerialized] public List<FMODParamaterDef> defs = new();
    public string FmodParamName = "CurrentLevelProgress";
    [NonSerialized] RoutineHandle highlightHandle;
    [NonSerialized] bool _highlightOn = true;
    // how the cat's body rests; a cracked tile's fall leaves it falling until a rewind or the next level
    [NonSerialized] Rigidbody? _body;
    [NonSerialized] bool _bodyKinematic, _bodyGravity;

    /// <summary>True from a death until a rewind ends or the level is unloaded.</summary>
    public bool Dying { get; set; }

    public bool Moving => moving;

    /// <summary>Kind of floor under the cat; the footstep sounds index their list by it.</summary>
    public int CurrentSurface { get; private set; }

    /// <summary>Whether the floor highlight was last asked to show.</summary>
    public bool HighlightEnabled => _highlightOn;

    /// <summary>The stored cat while alive, else the first one in the loaded scenes.</summary>
    public static Player? Instance => Singleton<Player>.Instance;

    public PlayerAnimator? PlayerAnimator => playerAnimator ??= GetComponent<PlayerAnimator>();
    public PlayerPreviewGrid? GridPreview => gridPreview;

    protected override void Awake()
    {
        if (!playerAnimator) playerAnimator = GetComponentInChildren<PlayerAnimator>(true);
        Singleton<Player>.Set(this);
        if (playerModel) BindModel(playerModel!);
    }

    protected override void Start()
    {
        if (SkinController.instance is { } skins)
        {
            skins.onSkinUpdate.AddListener(SetNewSkin);
            SetNewSkin(skins.currentSkin);
        }
        if (playerGridHighlight.Alive())
        {
            var c = playerGridHighlight.color;
            startColor = c.WithAlpha(1f);
            endColor = c.WithAlpha(0f);
            _highlightParts = playerGridHighlight.GetComponentsInChildren<SpriteRenderer>(true)
                .Where(r => r != playerGridHighlight).Select(r => (r, r.color)).ToArray();
            FadeHighlightParts(c.a);
            playerGridHighlight.transform.SetParent(null, true);
        }
        myCurve = GetComponentInChildren<BezierCurve>(true);
        if (myCurve.Alive())
        {
            myCurve.transform.SetParent(null, true);
            DontDestroyOnLoad(myCurve.gameObject);
        }
        if (playerGridHighlight.Alive()) DontDestroyOnLoad(playerGridHighlight.gameObject);
        playerCollider = GetComponentInChildren<Collider>(true);
        _body = GetComponent<Rigidbody>();
        if (_body.Alive()) (_bodyKinematic, _bodyGravity) = (_body.isKinematic, _body.useGravity);
        SceneController.Instance?.onLevelUnlaoded.AddListener(OnLevelUnloaded);
        RewindStack.Instance?.onRewindStartedEvent.AddListener(OnRewindStarted);
        onPlayerTurnAction.AddListener(OnTurnActionDone);
        if (!string.IsNullOrEmpty(FmodEventDeathSFX)) deathSFX = AudioSystem.CreateInstance(FmodEventDeathSFX);
        if (!string.IsNullOrEmpty(FmodEventDeathSnapshot)) deathSnapShot = AudioSystem.CreateInstance(FmodEventDeathSnapshot);
        defs.Add(new FMODParamaterDef { parameter = FmodParamName, value = 0f, lerp = false, lerpDuration = 0f });
    }

    protected override void OnEnable() => gridPreview.OrNull()?.DestroyPath();

    protected override void Update()
    {
        var pos = transform.position;
        if (pos != oldPos)
        {
            onPlayerMoved.Invoke(pos);
            oldPos = pos;
        }
        if (goalTransform.Alive() && startTransform && totalLevelDistance > 0f && defs.Count > 0)
            SendLevelProgress(1f - Vector3.Distance(pos, goalTransform.position) / totalLevelDistance);
    }

    void SendLevelProgress(float value)
    {
        if (defs.Count == 0) return;
        defs[0].value = value;
        AudioManager.Instance?.SetFMODEventParameters(defs);
    }

    protected override void OnDestroy()
    {
        gridPreview.OrNull()?.DestroyPath();
        if (myCurve.Alive()) Destroy(myCurve.gameObject);
        if (playerGridHighlight.Alive()) Destroy(playerGridHighlight.gameObject);
        SkinController.instance?.onSkinUpdate.RemoveListener(SetNewSkin);
        SceneController.Instance?.onLevelUnlaoded.RemoveListener(OnLevelUnloaded);
        RewindStack.Instance?.onRewindStartedEvent.RemoveListener(OnRewindStarted);
    }

    // ---- turn end -----------------------------------------------------------------------------

    [NonSerialized] RoutineHandle _endTurnHandle;

    void OnTurnActionDone() => _endTurnHandle = Routines.Run(DelayPlayerEndTurn());

    /// <summary>
    /// Drops the cat's part of the turn without finishing it, when its level is left: a running walk stops
    /// (no undo step, no done event) and a pending world-turn start is dropped.
    /// </summary>
    public void StopTurn()
    {
        if (Routines.Kill(movementHandle))
        {
            moving = false;
            PlayerAnimator?.StopWalkAnimation();
        }
        Routines.Kill(_endTurnHandle);
    }

    /// <summary>
    /// The player's turn-done handler: after the settings' start delay, the highlight comes back and the world
    /// turn starts. A death that starts the world turn itself (shock, laser, fire) skips it; any other death
    /// during the cat's own action still ends the turn, so the world-turn end closes the card's undo group and
    /// makes rewind available again.
    /// </summary>
    public System.Collections.IEnumerator DelayPlayerEndTurn()
    {
        yield return Wait.Seconds(GameManager.Instance?.Settings.worldTurnStartDelay ?? 2f);
        EnableHighlight();
        if (!Dying || !_deathStartsWorldTurn) GameManager.Instance?.EndTurn(false);
    }

    // ---- level changes ------------------------------------------------------------------------

    /// <summary>Called by the spawn point after it placed the cat: drops the death looks and takes the level's progress distance.</summary>
    public void ConfirmRespawn(bool overWriteAnim)
    {
        if (playerCollider.Alive()) playerCollider.enabled = true;
        // a fall in the level left (a falling floor) must not carry into this one
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.velocity = Vector3.Zero;
            body.isKinematic = true;
            body.useGravity = false;
        }
        ClearDeathLooks();
        if (shockParticles.Alive() && shockParticles.isPlaying) shockParticles.Stop();
        if (dashController.Alive() && dashController.visible) dashController.HideTiles(false);
        if (overWriteAnim) PlayerAnimator?.ResetController();
        goalTransform = (LevelGoal.instance.OrNull() ?? FindFirstObjectByType<LevelGoal>())?.transform;
        startTransform = FindFirstObjectByType<PlayerSpawnPoint>()?.transform;
        totalLevelDistance = goalTransform.Alive() && startTransform.Alive() ? Vector3.Distance(goalTransform.position, startTransform.position) : 0f;
        SendLevelProgress(0f);
        StopDeathAudio();
    }

    void OnLevelUnloaded()
    {
        // a dissolve still playing belongs to the level that went: it must not end a turn in the next one
        if (Routines.Kill(_dissolveHandle)) RewindStack.timelineRewindAvailable = true;
        if (playerCollider.Alive()) playerCollider.enabled = false;
        if (_body.Alive())
        {
            _body.velocity = Vector3.Zero;
            _body.isKinematic = _bodyKinematic;
            _body.useGravity = _bodyGravity;
        }
        transform.position = ParkedPosition;
        gridPreview.OrNull()?.DestroyPath();
        gridPreview.OrNull()?.Hide();
        DisableHighlight();
        SetNewSkin(SkinController.instance?.currentSkin);
        Dying = false;
    }

    void OnRewindStarted()
    {
        gridPreview.OrNull()?.Hide();
        StopDeathAudio();
    }

    // ---- skin ---------------------------------------------------------------------------------

    /// <summary>
    /// Swaps the skin model for the definition's. A skin whose model cannot be loaded keeps the current model
    /// (with its death looks dropped), so the cat never ends up without a body.
    /// </summary>
    public void SetNewSkin(SkinDefinition? def)
    {
        var template = def is null ? null : Resources.Load<GameObject>(SkinModelFolder + def.skinPrefabVarientName);
        if (template is null)
        {
            if (def is not null) Log.Warning($"Player: no skin model \"{SkinModelFolder}{def.skinPrefabVarientName}\"; the cat keeps its model");
            ClearDeathLooks();
            return;
        }
        if (playerModel) Destroy(playerModel);
        var model = Instantiate(template, transform);
        model.transform.localPosition = Vector3.Zero;
        model.transform.localRotation = Quaternion.Identity;
        model.transform.localScale = Vector3.One;
        playerModel = model;
        BindModel(model);
    }

    /// <summary>
    /// Takes the scarf (first skinned mesh) and the body (second) of a model and their own materials. Parts drawn
    /// with the same material as the body or the scarf share its instance, so a death look covers the whole coat.
    /// </summary>
    void BindModel(GameObject model)
    {
        var skinned = model.GetComponentsInChildren<SkinnedMeshRenderer>(true);
        if (skinned.Length < 2)
        {
            Log.Warning($"Player: skin model {model.name} has {skinned.Length} skinned meshes, needs the scarf and the body");
            scarfRenderer = skinned.Length > 0 ? skinned[0] : null;
            catRenderer = null;
        }
        else
        {
            scarfRenderer = skinned[0];
            catRenderer = skinned[1];
        }
        catMaterial = ShareInstance(model, catRenderer);
        scarfMaterial = ShareInstance(model, scarfRenderer);
    }

    static Material? ShareInstance(GameObject model, Renderer? owner)
    {
        if (owner is null) return null;
        var shared = owner.sharedMaterial;
        var instance = owner.material;
        if (shared is null || instance is null) return instance;
        foreach (var r in model.GetComponentsInChildren<Renderer>(true))
            if (!ReferenceEquals(r, owner) && ReferenceEquals(r.sharedMaterial, shared)) r.sharedMaterial = instance;
        return instance;
    }

    public void SetCurrentSurface(int playerSurfaceType) => CurrentSurface = playerSurfaceType;

    // ---- floor highlight ----------------------------------------------------------------------

    /// <summary>Puts the highlight flat under the cat, 0.05 above its position.</summary>
    public void UpdateHighlightPosition()
    {
        if (!playerGridHighlight.Alive()) return;
        playerGridHighlight.transform.SetPositionAndRotation(HighlightPlace(), HighlightRotation());
    }

    public void EnableHighlight()
    {
        _highlightOn = true;
        if (!playerGridHighlight.Alive()) return;
        if (playerGridHighlight.color.a < 1f)
        {
            Routines.Kill(highlightHandle);
            highlightHandle = Routines.Run(Highlight(true));
        }
        else UpdateHighlightPosition();
    }

    public void DisableHighlight()
    {
        _highlightOn = false;
        if (!playerGridHighlight.Alive() || playerGridHighlight.color.a <= 0f) return;
        Routines.Kill(highlightHandle);
        highlightHandle = Routines.Run(Highlight(false));
    }

    void FadeHighlightParts(float alpha)
    {
        foreach (var (part, colour) in _highlightParts)
            if (part.Alive()) part.color = colour.WithAlpha(colour.a * alpha);
    }

    Vector3 HighlightPlace() => transform.position + Vector3.UnitY * 0.05f;
    Quaternion HighlightRotation() => transform.rotation * Quat.Euler(90f, 0f, 0f);

    System.Collections.IEnumerator Highlight(bool toVisible)
    {
        var sprite = playerGridHighlight!;
        var place = HighlightPlace();
        var rotation = HighlightRotation();
        var c0 = sprite.color;
        var target = toVisible ? startColor : endColor;
        yield return Tween.Steps(gridAnimTime, k =>
        {
            sprite.transform.SetPositionAndRotation(place, rotation);
            sprite.color = Color.Lerp(c0, target, k);
            FadeHighlightParts(sprite.color.a);
        }, owner: sprite);
        yield return null;
    }

    // ---- card previews ------------------------------------------------------------------------

    /// <summary>Shows a card's move on the preview grid; a choice card is redrawn whenever its chosen action flips.</summary>
    public void SetGridPreview(Card card)
    {
        card.chosenAction = 0;
        Routines.Kill(choiceCardPreviewUpdate);
        if (card.isDudCard) return;
        if (card.cardDefinition?.actions is { Length: 1 } single)
        {
            if (single[0] is { } action) gridPreview.OrNull()?.UpdateGrid(action, transform.position, transform.forward);
            return;
        }
        choiceCardPreviewUpdate = Routines.Run(UpdateForChoiceCard(card));
    }

    System.Collections.IEnumerator UpdateForChoiceCard(Card card)
    {
        int drawn = card.chosenAction;
        DrawChoice(card, drawn);
        while (true)
        {
            yield return null;
            if (!card) yield break;
            if (card.chosenAction == drawn) continue;
            drawn = card.chosenAction;
            DrawChoice(card, drawn);
        }
    }

    void DrawChoice(Card card, int index)
    {
        var actions = card.cardDefinition?.actions;
        if (actions is null || index < 0 || index >= actions.Length || actions[index] is not { } action) return;
        gridPreview.OrNull()?.UpdateGrid(action, transform.position, transform.forward);
    }

    public void HideCardPreview()
    {
        LevelManager.Instance?.ResetLevelGridAll();
        Routines.Kill(choiceCardPreviewUpdate);
        gridPreview.OrNull()?.Hide();
        EnableHighlight();
    }
}
