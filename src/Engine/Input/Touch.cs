using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>One finger on the screen this frame. Positions are pixels from the bottom-left.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);
