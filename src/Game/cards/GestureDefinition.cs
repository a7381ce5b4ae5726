namespace Ostrevane;

/// <summary>A swipe to recognise: its screen direction, the accepted box around it and its least length in inches.</summary>
public class GestureDefinition : DataAsset
{
    public Vector2 direction = new(1f, 0f);
    public Vector2 directionTolerance = new(0.3f, 0.3f);
    public float inputMagnitude = 0.5f;

    public float gestureToleranceMinX => direction.X - directionTolerance.X;
    public float gestureToleranceMaxX => direction.X + directionTolerance.X;
    public float gestureToleranceMinY => direction.Y - directionTolerance.Y;
    public float gestureToleranceMaxY => direction.Y + directionTolerance.Y;
}
