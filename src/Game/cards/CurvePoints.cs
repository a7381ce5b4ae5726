/// <summary>One movement curve of a card action: the control points handed unchanged to the cat's curve walk.</summary>
public struct CurvePoints
{
    public Vector3[] points;
}
