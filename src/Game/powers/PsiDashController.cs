/*
 * Carries a dash from the choice of a square through to its undo. Activate stores the card's
 * completion event and switches the object on, ShowTiles fills the list of usable squares, and
 * Update, which polls only while visible is set, turns a click or pad press into DashToLocation.
 * That starts the Dash coroutine, which moves the cat, records DashReversed on the rewind stack,
 * then fires the stored event and switches the object off. Forward and reverse runs share the _run
 * handle, the cached body and the materials, so EndForLoad can stop either one.
 */
using Corvella.PsyPowers.Kinetic;

namespace Corvella.PsyPowers;

/// <summary>
/// The psi dash under the cat: shows the target squares around it, lets the player pick one by pointer or pad,
/// then blinks the cat there in a straight line, passing through hazard volumes (off for the travel) and
/// stunning the chasers it sweeps through. The dash is one player-step undo that plays the blink backwards.
/// A level that is left or reset ends a dash or its undo with the cat where it stands, body shown.
/// </summary>
public class PsiDashController : ScriptBehaviour
{
    const string SelectSound = "event:/SFX/UI/InGame/UI_Game_Controller_Select_Square_Interact";

    /// <summary>
    /// Candidate squares around the cat. Entries may have been destroyed, so the loops test each
    /// one before use.
    /// </summary>
    public List<DashSquare> tiles = new();
    /// <summary>
    /// Subset of tiles rebuilt by ShowTiles; currentSelectedTile is an index into this list, not
    /// into tiles.
    /// </summary>
    [NonSerialized] public List<DashSquare> validtiles = new();
    [NonSerialized] public Camera? mainCamera;
    /// <summary>
    /// The last key's time is the travel time in seconds, and the value, clamped to 0..1, is the
    /// fraction of the path covered. The default covers the whole path in half a second.
    /// </summary>
    public AnimationCurve dashCurve = AnimationCurve.Linear(0f, 0f, 0.5f, 1f);
    public Renderer? dashCatRenderer;
    public GameObject? dashBlinkObject;
    public string blinkShaderValueProperty = "_blink";
    /// <summary>
    /// Its last key's time sets how long the body takes to blink out; the same curve read from end
    /// to start brings the body back.
    /// </summary>
    public AnimationCurve blinkShaderValueCurve = AnimationCurve.Linear(0f, 0f, 0.2f, 1f);
    public string bringInDashShaderValueProperty = "_Bring_In";
    public AnimationCurve bringInDashShaderValueCurve = AnimationCurve.Linear(0f, 0f, 0.2f, 1f);
    public Vector3 smallScale = new(0.3f);
    public ParticleSystem? blinkParticleSystem;
    public GameObject? blinkTrail;
    public float cameraShakeAmount = 0.1f;
    public ParticleSystem? particleToPlayOnBlinkCompletion;
    /// <summary>Plays the blink sound as the dash starts.</summary>
    public AudioEventEmitter? blinkSoundEmitter;

    /// <summary>True from the start of a dash until its end.</summary>
    [NonSerialized] public bool isDashing;
    /// <summary>True while the squares wait for a choice.</summary>
    [NonSerialized] public bool visible;
    /// <summary>
    /// Index into validtiles, or -1 for no selection, in which case the pad can neither step nor
    /// confirm.
    /// </summary>
    [NonSerialized] public int currentSelectedTile = -1;
    /// <summary>
    /// Set by Activate, then taken and cleared by Dash just before it is invoked.
    /// </summary>
    [NonSerialized] OnCompleteAction? _cardDone;
    [NonSerialized] Transform? mainCatRenderer;
    [NonSerialized] Renderer? catRenderer;
    [NonSerialized] Material? catMaterial, blinkCatMaterial;
    [NonSerialized] Vector3 startScale = Vector3.One;
    /// <summary>
    /// Handle of the dash or of its undo, whichever started last, so that EndForLoad has one thing
    /// to kill.
    /// </summary>
    [NonSerialized] RoutineHandle _run;
    /// <summary>
    /// Kept from Awake so that OnDestroy removes the listener from the same object it was added to.
    /// </summary>
    [NonSerialized] SceneController? _loader;
    /// <summary>
    /// Reused buffer for the click ray; at most five hits are looked at per click.
    /// </summary>
    [NonSerialized] readonly RaycastHit[] hits = new RaycastHit[5];

    /// <summary>
    /// The search includes inactive objects because this one is switched off in Awake and again
    /// after each finished dash.
    /// </summary>
    public static PsiDashController? Instance => Singleton<PsiDashController>.Find(FindObjectsInactive.Include);

    public bool IsDashing => isDashing;
    public bool Visible => visible;
    /// <summary>The card's completion event, kept for the dash.</summary>
    public OnCompleteAction? CardCompletion => _cardDone;

    float DashLength => dashCurve.LastKeyTime;

    protected override void Awake()
    {
        Singleton<PsiDashController>.Set(this);
        if (dashCatRenderer.Alive())
        {
            blinkCatMaterial = dashCatRenderer.material;
            startScale = dashCatRenderer.transform.localScale;
        }
        if (dashBlinkObject.Alive()) dashBlinkObject.SetActive(false);
        _loader = SceneController.Instance;
        // Subscribed for the object's whole life, not per activation: the undo runs after Dash has
        // switched the object off and must still be stopped by a load.
        _loader?.onSceneLoadRequested.AddListener(EndForLoad);
        gameObject.SetActive(false);
    }

    protected override void OnDestroy() => _loader?.onSceneLoadRequested.RemoveListener(EndForLoad);

    protected override void OnEnable() => mainCamera = Camera.main ?? CameraController.Instance?.targetCamera.OrNull();

    Player? Cat => Player.Instance ?? GetComponentInParent<Player>();

    /// <summary>
    /// Looks the cat's body up again only when a cached reference is no longer alive, so callers
    /// run it before touching the renderers or the material.
    /// </summary>
    void FindBody()
    {
        if (Cat is not { } cat) return;
        if (!catRenderer.Alive())
        {
            catRenderer = cat.GetComponentsInChildren<SkinnedMeshRenderer>(true).FirstOrDefault(r => r.gameObject.name == "Zuno");
            // The cat's own material wins over the renderer's. Without a body the material is
            // null, and the shader writes are skipped.
            catMaterial = catRenderer.Alive() ? cat.catMaterial ?? catRenderer.material : null;
        }
        // The parent of the first skinned mesh is what gets switched off and on, which hides
        // everything under it at once.
        if (!mainCatRenderer.Alive())
            mainCatRenderer = cat.GetComponentsInChildren<SkinnedMeshRenderer>(true).FirstOrDefault()?.transform.parent;
    }

    /// <summary>A level is being left or reset: a dash or its undo stops with the cat where it stands, body shown.</summary>
    void EndForLoad()
    {
        // Killed first, so that the coroutine cannot move the cat or hide the body again after the
        // state below is restored.
        Routines.Kill(_run);
        // Has to read both flags before they are cleared. An undo sets neither of them and does
        // not enable the effect, so it is left alone then.
        if (isDashing || visible) CameraController.Instance?.DisablePsyPostEffect();
        isDashing = false;
        visible = false;
        ShowBody();
        foreach (var t in tiles) if (t) t.gameObject.SetActive(false);
        gameObject.SetActive(false);
    }

    void ShowBody()
    {
        FindBody();
        if (mainCatRenderer.Alive()) mainCatRenderer.gameObject.SetActive(true);
        if (dashBlinkObject.Alive()) dashBlinkObject.SetActive(false);
        catMaterial?.SetFloat(blinkShaderValueProperty, 0f);
    }

    /// <summary>
    /// The event is stored before the object wakes; waking runs OnEnable, which fetches the camera.
    /// The squares stay as they are until ShowTiles or ShowPreview is called.
    /// </summary>
    public void Activate(OnCompleteAction onComplete)
    {
        _cardDone = onComplete;
        gameObject.SetActive(true);
    }

    static bool HandLocked => CardManager.Instance is { Locked: true };

    /// <summary>
    /// Splits the squares into usable and unusable, then either opens the choice or gives the card
    /// back when there is nothing to choose.
    /// </summary>
    public void ShowTiles()
    {
        CameraController.Instance?.EnablePsyPostEffect();
        validtiles.Clear();
        int invalid = 0;
        foreach (var t in tiles)
        {
            if (!t) continue;
            if (t.IsValid())
            {
                t.gameObject.SetActive(true);
                t.SetVisibleValidaty(false, false, HandLocked);
                // A square can pass IsValid and still be disabled or sit under an inactive parent;
                // it is then left out, so the pad cannot land on it.
                if (t.isActiveAndEnabled) validtiles.Add(t);
            }
            else
            {
                if (HandLocked) t.gameObject.SetActive(false);
                invalid++;
            }
        }
        // Destroyed entries are not counted as invalid, hence the second test: with four entries,
        // one destroyed and three invalid, the count is 3 and not 4, but the empty list still
        // cancels the card.
        if (invalid == tiles.Count || validtiles.Count == 0)
        {
            CameraController.Instance?.DisablePsyPostEffect();
            CardManager.Instance?.CancelPsycCard();
            GameManager.Instance?.UnlockGameControls(true, true);
            visible = false;
            return;
        }
        visible = true;
        currentSelectedTile = 0;
        if (GameGuide.IsActive && GameGuide.GetCurrentDashTarget(out var direction))
        {
            var target = HideTilesApartFromDirectionFromGameGuide(direction);
            // -1 results both when no square matches the guide's direction and when the match is
            // not in validtiles.
            currentSelectedTile = target is null ? -1 : validtiles.IndexOf(target);
        }
        if (ControllerPrimary && currentSelectedTile >= 0) Pulse(validtiles[currentSelectedTile]);
    }

    static bool ControllerPrimary => ControllerManager.Instance is { CurrentPrimaryInputMethodIsController: true };

    void Pulse(DashSquare s)
    {
        if (s.crosshair.Alive()) s.crosshair.SetActive(true);
    }

    /// <summary>
    /// Shows the squares without testing them, filling validtiles or setting visible, so a preview
    /// alone does not make them pickable.
    /// </summary>
    public void ShowPreview()
    {
        foreach (var t in tiles)
        {
            if (!t) continue;
            t.gameObject.SetActive(true);
            t.SetVisibleValidaty(false, false, HandLocked);
        }
    }

    public void HidePreview()
    {
        foreach (var t in tiles) if (t) t.gameObject.SetActive(false);
    }

    public void HideTiles(bool dashed)
    {
        foreach (var t in tiles)
        {
            if (!t) continue;
            if (t.crosshair.Alive()) t.crosshair.SetActive(false);
            // A flexing square is left on so that its animation is not cut off; DashToLocation
            // flexes the chosen one before Dash calls this.
            if (!t.Flexing) t.gameObject.SetActive(false);
        }
        // After a choice the effect stays on for the travel, and Dash turns it off at its end.
        if (!dashed) CameraController.Instance?.DisablePsyPostEffect();
        visible = false;
    }

    public void Deactivate()
    {
        GameManager.Instance?.UnlockGameControls(true, true);
        HideTiles(false);
    }

    /// <summary>Keeps only the square within 5 degrees of the guide's direction (in the cat's frame) usable.</summary>
    public DashSquare? HideTilesApartFromDirectionFromGameGuide(Vector3 direction)
    {
        DashSquare? target = null;
        var cat = Cat?.transform;
        foreach (var t in tiles)
        {
            if (!t) continue;
            // Without a cat the square's own local position stands in for its position relative to
            // the cat.
            var local = cat.Alive() ? cat.InverseTransformPoint(t.transform.position) : t.transform.localPosition;
            // The length test keeps a square at the origin from being normalised into NaN. For a
            // direction of (0, 0, 1), a square at (0, 0, 2) is 0 degrees off and stays usable,
            // while one at (1, 0, 1) is 45 degrees off and is disabled.
            if (local.LengthSquared() > 0f && Vec.Angle(Vector3.Normalize(local), direction) < 5f)
            {
                t.HighlightFromGuide();
                target = t;
            }
            else t.DisableInteraction();
        }
        return target;
    }

    /// <summary>
    /// Reads the pointer whatever the primary input method is, and the pad only when a controller
    /// is primary.
    /// </summary>
    protected override void Update()
    {
        if (!visible) return;
        if (Input.GetMouseButtonUp(0) && mainCamera.Alive())
        {
            int n = Physics.RaycastNonAlloc(mainCamera.ScreenPointToRay(Input.mousePosition), hits);
            for (int i = 0; i < n; i++)
            {
                if (hits[i].collider is not { } c || !c.Alive() || c.GetComponentInParent<DashSquare>() is not { } square) continue;
                if (square.IsValid()) DashToLocation(square);
                // The first square found ends the handling for this frame, even if it is not
                // valid; hits on other colliders are passed over.
                return;
            }
        }
        if (!ControllerPrimary) return;
        var pad = Input.Player(0);
        int count = validtiles.Count;
        bool right = pad.GetButtonDown("CardRight"), left = pad.GetButtonDown("CardLeft");
        if ((right || left) && count > 1 && currentSelectedTile >= 0)
        {
            var old = validtiles[currentSelectedTile];
            if (old.crosshair.Alive()) old.crosshair.SetActive(false);
            // Adding count before the second remainder keeps the index from going negative. With
            // four squares, left from 0 gives -1, then 3; right from 3 gives 4, then 0.
            currentSelectedTile = ((currentSelectedTile + (right ? 1 : -1)) % count + count) % count;
            AudioSystem.PlayOneShot(SelectSound, Vector3.Zero);
            Pulse(validtiles[currentSelectedTile]);
        }
        if (pad.GetButtonDown("Confirm") && currentSelectedTile >= 0 && currentSelectedTile < count) DashToLocation(validtiles[currentSelectedTile]);
    }

    public void DashToLocation(DashSquare square)
    {
        // A second choice is ignored until the running dash has cleared the flag.
        if (isDashing) return;
        if (LevelManager.Instance is { } level) level.AiManager.UpdatePreviewForGridGraphRobots(square.transform.position, false);
        var target = square.transform.position;
        square.Flex();
        CardManager.Instance?.CompletePsycCardUsage();
        _run = Routines.Run(Dash(target), UndoableStep.LevelTag);
    }

    void SetBlinkLook(float c)
    {
        if (dashCatRenderer.Alive()) dashCatRenderer.transform.localScale = Vector3.Lerp(startScale, smallScale, Math.Clamp(c, 0f, 1f));
        blinkCatMaterial?.SetFloat(bringInDashShaderValueProperty, c);
    }

    IEnumerator Dash(Vector3 squarePosition)
    {
        isDashing = true;
        HideTiles(true);
        blinkSoundEmitter.OrNull()?.Play();
        var cat = Cat;
        if (cat is null) yield break;
        var start = cat.transform.position;
        // Keeps the cat's own height, so the travel is level however high the square's marker
        // sits.
        var target = squarePosition with { Y = start.Y };

        var hazards = new List<Collider>();
        var distance = Vector3.Distance(start, target);
        // The sweep needs a unit direction, and dividing by a zero distance would give NaN; the
        // same guard protects the rotations further down.
        if (distance > 0f)
            foreach (var hit in Physics.SphereCastAll(start, 0.5f, (target - start) / distance, distance))
            {
                if (hit.collider is not { } c || !c.Alive()) continue;
                // Collects the colliders that sit on the same object as a KillPlayer, inactive
                // ones included. The Contains test is needed because several hits can lead to the
                // same hazard.
                foreach (var kill in c.GetComponentsInChildren<KillPlayer>(true))
                    if (kill.GetComponent<Collider>() is { } kc && !hazards.Contains(kc)) hazards.Add(kc);
                var chaser = c.GetComponentInParent<GridGraphRobotFollowPlayer>() ?? c.GetComponentInChildren<GridGraphRobotFollowPlayer>();
                chaser?.Stun(GameManager.Instance?.settings?.globalRobotStunDuration ?? 4);
            }
        // Has to happen before the cat moves; they come back on only after the body is shown
        // again.
        foreach (var h in hazards) h.enabled = false;

        FindBody();
        // The step value runs from 0 to 1 and is scaled to curve time: with a last key at 0.2, a
        // step value of 0.5 reads the curve at 0.1.
        yield return Tween.Steps(blinkShaderValueCurve.LastKeyTime, f => catMaterial?.SetFloat(blinkShaderValueProperty, blinkShaderValueCurve.Evaluate(f * blinkShaderValueCurve.LastKeyTime)));
        if (mainCatRenderer.Alive()) mainCatRenderer.gameObject.SetActive(false);
        if (dashBlinkObject.Alive()) dashBlinkObject.SetActive(true);
        blinkParticleSystem.OrNull()?.Play();
        float bring = bringInDashShaderValueCurve.LastKeyTime;
        yield return Tween.Steps(bring, f => SetBlinkLook(bringInDashShaderValueCurve.Evaluate(f * bring)));
        if (blinkParticleSystem.Alive() && distance > 0f)
            blinkParticleSystem.transform.rotation = Quat.LookRotation((target - start) / distance, Vector3.UnitY) * Quat.Euler(-90f, 0f, 180f);
        float travel = DashLength;
        if (travel > 0f) yield return Tween.Steps(travel, f => cat.transform.position = Vector3.Lerp(start, target, Math.Clamp(dashCurve.Evaluate(f * travel), 0f, 1f)));
        // Lands exactly on the target even if the curve does not end at 1 or has no length.
        cat.transform.position = target;
        if (blinkTrail.Alive() && distance > 0f)
        {
            var trail = Instantiate(blinkTrail, (start + target) * 0.5f, Quat.LookRotation((target - start) / distance, Vector3.UnitY));
            trail.SetActive(true);
            Destroy(trail, 1f);
        }
        CameraController.Instance?.Shake(cameraShakeAmount, false);
        if (particleToPlayOnBlinkCompletion.Alive())
        {
            particleToPlayOnBlinkCompletion.randomSeed = (uint)RandomRange.Range(0, int.MaxValue);
            particleToPlayOnBlinkCompletion.Play(true);
        }
        yield return Tween.Steps(bring, f => SetBlinkLook(bringInDashShaderValueCurve.Evaluate((1f - f) * bring)));
        if (mainCatRenderer.Alive()) mainCatRenderer.gameObject.SetActive(true);
        if (dashBlinkObject.Alive()) dashBlinkObject.SetActive(false);
        float blink = blinkShaderValueCurve.LastKeyTime;
        yield return Tween.Steps(blink, f => catMaterial?.SetFloat(blinkShaderValueProperty, blinkShaderValueCurve.Evaluate((1f - f) * blink)));

        CardManager.Instance?.SetLockCardState(true);
        // A hazard may have been destroyed during the dash, so each one is tested before it is
        // enabled.
        foreach (var h in hazards) if (h) h.enabled = true;
        var owner = cat.gameObject;
        // Recorded once the cat has arrived, with both end points captured. The undo stores its
        // own handle in _run so that a load can stop it too.
        RewindStack.Instance?.AddActionToStack(owner, (_, done, skip) => _run = Routines.Run(DashReversed(start, target, done, skip), UndoableStep.LevelTag), true);
        CameraController.Instance?.DisablePsyPostEffect();
        isDashing = false;
        var completion = _cardDone;
        // Cleared before the call so that one stored event fires for one dash only.
        _cardDone = null;
        completion?.Invoke();
        gameObject.SetActive(false);
    }

    /// <summary>The dash's undo: the blink backwards at three times the speed, the travel at its own.</summary>
    public IEnumerator DashReversed(Vector3 start, Vector3 end, OnCompleteAction? done, bool skip)
    {
        var cat = Cat;
        // Each way out of this coroutine invokes done, which tells the rewind that the step is
        // over.
        if (cat is null)
        {
            done?.Invoke();
            yield break;
        }
        // A skipped undo puts the cat back at once and refreshes the highlight, which is not
        // switched off on this path.
        if (skip)
        {
            cat.transform.position = start;
            cat.UpdateHighlightPosition();
            done?.Invoke();
            yield break;
        }
        cat.DisableHighlight();
        FindBody();
        // Only the durations are divided: a curve of 0.2 seconds plays in about 0.067, while the
        // reads below still span the whole curve.
        float blink = blinkShaderValueCurve.LastKeyTime / 3f, bring = bringInDashShaderValueCurve.LastKeyTime / 3f;
        yield return Tween.Steps(blink, f => catMaterial?.SetFloat(blinkShaderValueProperty, blinkShaderValueCurve.Evaluate(f * blinkShaderValueCurve.LastKeyTime)));
        if (mainCatRenderer.Alive()) mainCatRenderer.gameObject.SetActive(false);
        if (dashBlinkObject.Alive()) dashBlinkObject.SetActive(true);
        yield return Tween.Steps(bring, f => SetBlinkLook(bringInDashShaderValueCurve.Evaluate(f * bringInDashShaderValueCurve.LastKeyTime)));
        float travel = DashLength;
        // Reads the curve from its end to its start, so the cat leaves from end and arrives at
        // start with the easing mirrored.
        if (travel > 0f) yield return Tween.Steps(travel, f => cat.transform.position = Vector3.Lerp(start, end, Math.Clamp(dashCurve.Evaluate((1f - f) * travel), 0f, 1f)));
        cat.transform.position = start;
        yield return Tween.Steps(bring, f => SetBlinkLook(bringInDashShaderValueCurve.Evaluate((1f - f) * bringInDashShaderValueCurve.LastKeyTime)));
        yield return Tween.Steps(blink, f => catMaterial?.SetFloat(blinkShaderValueProperty, blinkShaderValueCurve.Evaluate((1f - f) * blinkShaderValueCurve.LastKeyTime)));
        ShowBody();
        cat.EnableHighlight();
        done?.Invoke();
    }
}
