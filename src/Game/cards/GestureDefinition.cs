namespace Ostrevane;

/// <summary>One swipe: its screen direction, the box of directions accepted around it, and the least length in inches.</summary>
public class GestureDefinition : DataAsset
{
    public Vector2 direction = Vector2.UnitY;
    public Vector2 directionTolerance = new(0.5f, 0.5f);
    public float inputMagnitude = 0.5f;

    public float gestureToleranceMinX => direction.X - directionTolerance.X;
    public float gestureToleranceMaxX => direction.X + directionTolerance.X;
    public float gestureToleranceMinY => direction.Y - directionTolerance.Y;
    public float gestureToleranceMaxY => direction.Y + directionTolerance.Y;
}
