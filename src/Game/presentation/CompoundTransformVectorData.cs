namespace Ostrevane;

/// <summary>One animated transform of a <see cref="WSITransformValueAnim"/>: its curve and its two states.</summary>
public class CompoundTransformVectorData
{
    public Transform? target;
    public AnimationCurve animCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    /// <summary>Start state: a position, Euler angles in degrees, or a scale.</summary>
    public Vector3 start;
    public Vector3 end;
    public bool isLocal;
    [NonSerialized] public float duration;
    [NonSerialized] public RoutineHandle currentHandle;
    /// <summary>Between the row routine's first step and its end.</summary>
    [NonSerialized] public bool running;
}
