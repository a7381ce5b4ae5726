namespace Ostrevane;

/// <summary>
/// The world-tap controller. A mouse press on a tappable object (a <see cref="WSIObject"/> on the collider under the
/// pointer, seen through the main camera) triggers it and raises <see cref="onObjectInteracted"/>. While disabled,
/// presses on scene objects and on the cat are ignored.
/// </summary>
public class WorldSpaceInteractionController : ScriptBehaviour
{
    /// <summary>Taps handled in the current level.</summary>
    public int interactionsUsed;
    public EngineEvent onObjectInteracted = new();

    [NonSerialized] readonly HashSet<int> _tapped = new();

    /// <summary>Distinct objects tapped in the current level.</summary>
    public int UniqueInteractions => _tapped.Count;

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0) || EventSystem.current?.IsPointerOverGameObject() == true) return;
        var cam = CameraController.Instance?.targetCamera.OrNull() ?? Camera.main;
        if (cam is null) return;
        var hits = Physics.RaycastAll(cam.ScreenPointToRay(Input.mousePosition), float.PositiveInfinity);
        foreach (var hit in hits.OrderBy(h => h.distance))
        {
            if (hit.collider.OrNull()?.GetComponentInParent<WSIObject>() is not { interactionEnabled: true } target) continue;
            interactionsUsed++;
            _tapped.Add(target.GetInstanceID());
            GameManager.Instance?.interactableTracker.OrNull()?.ValidateNewInteractable(target);
            target.Trigger();
            onObjectInteracted.Invoke();
            return;
        }
    }
}
