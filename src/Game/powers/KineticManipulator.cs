using Corvella.Collectable;

namespace Corvella.PsyPowers.Kinetic;

/// <summary>
/// The kinetic power: press on a kinetic object, drag it along its current path, let go. A release that leaves
/// the object more than <see cref="TurnDistance"/> from where it was picked up spends the turn: its card-less
/// undo group opens at the release, and once the object has settled the world turn starts and the drag's own
/// undo step puts the object back. Until that world turn ends the hand stays locked and rewind unavailable.
/// A shorter drag costs nothing. The pointer is read here; the input manager's world mode calls
/// <see cref="TrySelectObject"/>, <see cref="UpdateTarget"/> and <see cref="ReleaseTarget()"/>.
/// </summary>
public class KineticManipulator : ScriptBehaviour
{
    /// <summary>A release farther than this from the pick-up point ends the turn.</summary>
    public const float TurnDistance = 0.5f;
    const float SelectRadius = 0.15f;
    const int IgnoreRaycastLayer = 2;
    static readonly Vector3 NoLocalPosition = new(float.NegativeInfinity);

    public static KineticManipulator? Instance => Singleton<KineticManipulator>.Instance;

    public Camera? mainCamera;
    public float rewindDuration = 1f;
    public PathPreview pathPreview = new();
    public AnimationCurve interactBoostCurve = AnimationCurve.Linear(0f, 0f, 0.25f, 1f);
    public EngineEvent onKineticObjectStartInteracted = new();
    public EngineEvent onKineticObjectInitialStart = new();
    public EngineEvent onKineticObjectStopInteracted = new();

    /// <summary>The held object.</summary>
    public KineticObject? currentKineticTarget;
    [NonSerialized] public Transform? target;
    [NonSerialized] public Vector3 startPosition, referenceHitPoint, movementOffset, localPosition;
    [NonSerialized] public bool Selected, waitForMouseUp;
    [NonSerialized] readonly RaycastHit[] nonAllocHitResults = new RaycastHit[10];
    [NonSerialized] bool _turnPending;
    [NonSerialized] Transform? _guideTarget;

    public bool InteractingWithKineticObject => currentKineticTarget;
    public bool WaitForInteractionFinished => waitForMouseUp;
    /// <summary>A released drag has spent the turn and its world turn has not started yet.</summary>
    public bool TurnPending => _turnPending;

    protected override void Awake() => Singleton<KineticManipulator>.Set(this);

    protected override void Start()
    {
        localPosition = Vector3.Zero;
        if (!mainCamera) mainCamera = FindCamera();
        foreach (var p in FindObjectsByType<KineticObjectPath>()) p.BuildPreview(pathPreview);
        foreach (var k in FindObjectsByType<KineticObject>()) k.SetBoostCurve(interactBoostCurve);
    }

    static Camera? FindCamera() => CameraController.Instance?.targetCamera.OrNull() ?? Camera.main;

    // ---- refusal ---------------------------------------------------------------------------

    /// <summary>Why a drag may not start now: the first reason found, or null.</summary>
    public string? RefusalReason()
    {
        if (CardManager.Instance is not { } hand || hand.cards.Count == 0) return "no card in hand";
        var cat = Player.Instance;
        if (cat is { moving: true }) return "cat moving";
        if (LevelManager.Instance is { LevelUpdating: true }) return "level updating";
        if (hand.InteractingWithCards) return "card held";
        if (CollectableViewer.Instance is { systemActive: true }) return "collectable shown";
        if (PsyBarier.SpawningInBlock) return "block summoning";
        var dash = cat?.dashController.OrNull() ?? PsiDashController.Instance;
        if (dash is { visible: true }) return "dash squares shown";
        if (dash is { isDashing: true }) return "dashing";
        if (cat is { Dying: true }) return "cat dying";
        if (ChosingGrid.Instance is { gridActive: true }) return "block grid shown";
        // a drag is a turn of its own: never inside another turn or a rewind
        if (_turnPending) return "drag turn pending";
        if (!RewindStack.rewindAvailable) return "turn under way";
        if (RewindStack.Instance is { } stack && (stack.isRewinding || stack.RewindInProgress)) return "rewinding";
        return null;
    }

    public bool CantExecute => RefusalReason() is not null;

    // ---- pointer ---------------------------------------------------------------------------

    protected override void Update()
    {
        if (!mainCamera) mainCamera = FindCamera();
        if (Input.GetMouseButtonUp(0))
        {
            ReleaseTarget();
            target = null;
            return;
        }
        var ray = PointerRay();
        if (Input.GetMouseButtonDown(0))
        {
            if (ray is { } r) Select(r);
        }
        else if (Input.GetMouseButton(0) && target)
        {
            if (ray is { } r) UpdateTarget(r);
        }
        else if (GameGuide.IsActive && target && currentKineticTarget && ControllerManager.Instance is not { CurrentPrimaryInputMethodIsController: true })
        {
            if (ray is { } r) UpdateTarget(r);
            if (currentKineticTarget.Alive() && Vector3.Distance(currentKineticTarget.transform.position, GameGuide.GetCurrentKineticTargetPos()) < 0.5f) ReleaseTarget();
        }
    }

    Ray? PointerRay() => mainCamera.Alive() ? mainCamera.ScreenPointToRay(Input.mousePosition) : null;

    /// <summary>Pointer selection: the first kinetic object the cast meets that still has a path.</summary>
    public void Select(Ray ray)
    {
        if (CantExecute)
        {
            currentKineticTarget = null;
            target = null;
            return;
        }
        _guideTarget = null;
        if (GameGuide.IsActive)
        {
            if (!GameGuide.IsCurrentStepKinetic()) return;
            _guideTarget = GameGuide.GetCurrentKineticTarget();
        }
        int n = Physics.SphereCastNonAlloc(ray, SelectRadius, nonAllocHitResults, float.PositiveInfinity, ~(1 << IgnoreRaycastLayer));
        for (int i = 0; i < n; i++)
        {
            var hit = nonAllocHitResults[i];
            var t = hit.transform;
            if (!t.Alive() || t.GetComponent<KineticObject>() is not { } ko) continue;
            if (GameGuide.IsActive && t != _guideTarget) continue;
            if (!ko.Interactable) continue;
            var a = ray.origin + ray.direction * Vector3.Dot(t.position - CameraPosition, ray.direction);
            Take(ko, t, hit.point, a);
            break;
        }
        if (LevelManager.Instance is { } level && Player.Instance is { } cat)
            level.AiManager.UpdatePreviewForGridGraphRobots(cat.transform.position, false);
    }

    Vector3 CameraPosition => mainCamera.Alive() ? mainCamera.transform.position : Vector3.Zero;

    /// <summary>Controller selection of a given object; false when refused.</summary>
    public bool TrySelectObject(KineticObject ko)
    {
        if (CantExecute)
        {
            currentKineticTarget = null;
            return false;
        }
        if (GameGuide.IsActive && (!GameGuide.IsCurrentStepKinetic() || GameGuide.GetCurrentKineticTarget() != ko.transform)) return false;
        if (!ko.Interactable) return false;
        Take(ko, ko.transform, null, null);
        return true;
    }

    void Take(KineticObject ko, Transform t, Vector3? hitPoint, Vector3? aim)
    {
        ko.RaycastPath();
        ko.OnInteract();
        startPosition = ko.transform.position;
        target = t;
        currentKineticTarget = ko;
        bool pointer = hitPoint is not null;
        if (hitPoint is { } h) referenceHitPoint = h;
        if (aim is { } a && ko.CurrentPath is { } path0) movementOffset = path0.GetWantingPathPosition(ko, t, a) - t.position;
        ko.CurrentPath?.ShowPath(referenceHitPoint);
        GameManager.Instance?.LockGameControls(true, false);
        if (pointer && !ControllerPrimary) CameraController.Instance?.EnablePsyPostEffect();
        onKineticObjectStartInteracted.Invoke();
        RewindStack.rewindAvailable = false;
        var body = Body(ko);
        localPosition = body.Alive() ? body.localPosition : Vector3.Zero;
        onKineticObjectInitialStart.Invoke();
        Selected = true;
    }

    static bool ControllerPrimary => ControllerManager.Instance is { CurrentPrimaryInputMethodIsController: true };

    static Transform? Body(KineticObject ko) => ko.transform.childCount > 0 ? ko.transform.GetChild(0) : null;

    // ---- dragging --------------------------------------------------------------------------

    /// <summary>One drag step towards the ray; false when nothing is held (or the hold was given up).</summary>
    public bool UpdateTarget(Ray ray)
    {
        if (currentKineticTarget is not { } ko || !target) return false;
        var origin = ray.origin + (CameraController.Instance?.CurrentPersistentShakeOffset ?? Vector3.Zero);
        if (Body(ko) is { } body && localPosition != NoLocalPosition)
            body.localPosition = localPosition + RandomRange.insideUnitSphere * (GameManager.Instance?.settings?.KineticShakeIntensity ?? 0.15f);
        if (!mainCamera)
        {
            RewindStack.rewindAvailable = true;
            Selected = false;
            currentKineticTarget = null;
            return false;
        }
        var aim = origin + ray.direction * Vector3.Dot(target!.position - CameraPosition, ray.direction) - movementOffset;
        if (ko.CurrentPath is not { } path) return false;
        path.ClampToPath(ko, target, aim, out var status);
        if (!status.autoLock) return true;
        Release(status, false);
        return status.pathWasClamped;
    }

    /// <summary>Lets go. With the guide active the object is let go only near the guide's target.</summary>
    public void ReleaseTarget() => ReleaseTarget(false);

    /// <summary>Lets go; <paramref name="whateverTheGuide"/> lets go wherever the object is (the cat's death, the guide hiding).</summary>
    public void ReleaseTarget(bool whateverTheGuide)
    {
        if (currentKineticTarget is not { } ko) return;
        if (!whateverTheGuide && GameGuide.IsActive && Vector3.Distance(ko.transform.position, GameGuide.GetCurrentKineticTargetPos()) >= 0.25f) return;
        var status = ko.CurrentPath is { } path ? StatusAt(ko, path) : default;
        Release(status, true);
        target = null;
    }

    static KOPathStatus StatusAt(KineticObject ko, KineticObjectPath path)
    {
        path.ClampToPath(ko, ko.transform, ko.transform.position, out var status);
        return status;
    }

    void Release(KOPathStatus status, bool wasMouseUp)
    {
        if (currentKineticTarget is not { } ko) return;
        if (!ControllerPrimary) CameraController.Instance?.DisablePsyPostEffect();
        ko.CurrentPath?.HidePath();
        ko.OnRelease(status.autoLock);
        var start = startPosition;
        if (Body(ko) is { } body && localPosition != NoLocalPosition) body.localPosition = localPosition;
        localPosition = NoLocalPosition;

        bool dying = Player.Instance is { Dying: true };
        bool spendsTurn = !dying && Vector3.Distance(ko.transform.position, start) > TurnDistance;
        Selected = false;
        currentKineticTarget = null;
        if (spendsTurn)
        {
            // the turn is taken now: the settle's steps (lock, path change, glow) belong to it
            _turnPending = true;
            RewindStack.Instance?.AddNullCardToStack(true);
        }
        else if (!dying) RewindStack.rewindAvailable = true;

        void Settled()
        {
            onKineticObjectStopInteracted.Invoke();
            if (spendsTurn) EndOfMove(ko, start);
            else if (!dying) GameManager.Instance?.UnlockGameControls(true, true);
        }

        if (dying)
        {
            // the cat's death leaves the object where it was picked up; no turn is spent
            ko.transform.position = start;
            Settled();
        }
        else if (status.autoLock) ko.LockObject(Settled);
        else ko.SnapToGrid(Settled);

        if (!wasMouseUp)
        {
            waitForMouseUp = true;
            Routines.Run(WaitForButtonRelease());
        }
    }

    IEnumerator WaitForButtonRelease()
    {
        while (true)
        {
            yield return null;
            bool pointerUp = Input.GetMouseButtonUp(0) || !Input.GetMouseButton(0) && !ControllerPrimary;
            bool confirmUp = ControllerPrimary && !Input.Player(0).GetButton("Confirm");
            if (pointerUp || confirmUp) break;
        }
        waitForMouseUp = false;
        GameManager.Instance?.UnlockGameControls(false, false);
    }

    void EndOfMove(KineticObject ko, Vector3 start)
    {
        _turnPending = false;
        if (LevelManager.Instance is { } level)
        {
            level.AiManager.RescanGrid();
            if (Player.Instance is { } cat) level.AiManager.UpdatePreviewForGridGraphRobots(cat.transform.position, true);
        }
        if (!ko) return;
        var owner = ko.gameObject;
        GameManager.Instance?.EndTurn(false);
        RewindStack.Instance?.AddActionToStack(owner, (o, done, skip) =>
        {
            if (skip) Place(o, start, done);
            else ResetPos(o, start, done);
        }, true);
    }

    static void Place(GameObject owner, Vector3 position, OnCompleteAction? done)
    {
        if (owner) owner.transform.position = position;
        done?.Invoke();
    }

    /// <summary>The animated undo of a drag: back to <paramref name="position"/> over <see cref="rewindDuration"/>.</summary>
    public void ResetPos(GameObject owner, Vector3 position, OnCompleteAction? done)
    {
        if (!owner || !(rewindDuration > 0f))
        {
            Place(owner, position, done);
            return;
        }
        var from = owner.transform.position;
        var run = Tween.Play(rewindDuration, f => owner.transform.position = Vector3.Lerp(from, position, f), null, TweenTime.Scaled, UndoableStep.LevelTag, owner);
        run.Then(finished => Place(finished ? owner : null!, position, done));
    }
}
