using System.Numerics;

namespace Mindpaw.Engine.UI;

/// <summary>A navigation move: its direction and the stick or key vector that caused it.</summary>
public sealed class AxisEventData(EventSystem? eventSystem) : BaseEventData(eventSystem)
{
    public MoveDirection moveDir = MoveDirection.None;
    public Vector2 moveVector;
}
