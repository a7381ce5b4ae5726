/// <summary>
/// Checks a click against its own collider through the first camera among its parents; the result changes nothing.
/// </summary>
public class ReturnCard : ScriptBehaviour, IPointerClickHandler, IPointerUpHandler
{
    [NonSerialized] public Camera? targetCamera;

    protected override void Start() => targetCamera = GetComponentInParent<Camera>();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!targetCamera) return;
        var ray = targetCamera!.ScreenPointToRay(eventData.position);
        _ = Physics.Raycast(ray, out var hit) && hit.collider?.gameObject == gameObject;
    }

    public void OnPointerUp(PointerEventData eventData) { }
}
