using System.Numerics;

namespace Mindpaw.Engine.UI;

/// <summary>The pointer as the UI sees it (the mouse; id -1), with what it is over, pressing and dragging.</summary>
public sealed class PointerEventData(EventSystem? eventSystem) : BaseEventData(eventSystem)
{
    public enum InputButton { Left, Right, Middle }

    public int pointerId = -1;
    public InputButton button;
    public Vector2 position, delta, pressPosition, scrollDelta;
    public GameObject? pointerEnter, pointerPress, rawPointerPress, pointerDrag;
    public RaycastResult pointerCurrentRaycast, pointerPressRaycast;
    public readonly List<GameObject> hovered = new();
    public bool eligibleForClick, dragging;
    public bool useDragThreshold = true;
    public int clickCount;
    public float clickTime;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
}
