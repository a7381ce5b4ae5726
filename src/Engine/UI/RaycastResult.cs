using System.Numerics;

namespace Mindpaw.Engine.UI;

/// <summary>A graphic under the pointer. Results come top-most first.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;
    public GraphicRaycaster? module;
    public int sortingOrder;
    /// <summary>Draw position within its canvas (higher is on top).</summary>
    public int depth;
    public Vector2 screenPosition;
    public readonly bool isValid => gameObject is not null && gameObject.IsAlive;
}
