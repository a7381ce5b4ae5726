namespace Mindpaw.Engine.UI;

/// <summary>Lets the pointer reach a canvas's graphics. A canvas without one is seen but not touched.</summary>
[RequireComponent(typeof(Canvas))]
public sealed class GraphicRaycaster : UIBehaviour
{
    public Canvas canvas => GetComponent<Canvas>()!;

    /// <summary>Adds the graphics of this canvas under the event's position, top-most first.</summary>
    public void Raycast(PointerEventData eventData, List<RaycastResult> results) => UISystem.Raycast(eventData.position, results, this);
}
