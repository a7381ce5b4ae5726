/*
 * Draws an amplitude per axis when enabled, then each frame eases the object towards a target
 * point and picks the next target once it is within 0.01 of the current one.
 */
namespace Ostrevane;

/// <summary>An idle drift: the object wanders towards points drawn around where it was enabled.</summary>
public class CardWobble : ScriptBehaviour
{
    public float verticalRangeMin, verticalRangeMax;
    public float horizontalRangeMin, horizontalRangeMax;
    public float sphereMin, sphereMax;
    public float timeOffset;
    [NonSerialized] public float vertical, horizontal, sphere;
    [NonSerialized] public Vector3 initalPos, targetPos;

    protected override void OnEnable()
    {
        initalPos = transform.position;
        vertical = RandomRange.Range(verticalRangeMin, verticalRangeMax);
        horizontal = RandomRange.Range(horizontalRangeMin, horizontalRangeMax);
        sphere = RandomRange.Range(sphereMin, sphereMax);
        targetPos = Target();
    }

    /// <summary>
    /// Both axes share one sine, so targets lie on a line through initalPos: with vertical 0.2,
    /// horizontal 0.1 and a sine of -1, the target is 0.1 lower in X and 0.2 in Y.
    /// </summary>
    Vector3 Target()
    {
        float s = MathF.Sin(Time.time + timeOffset);
        return initalPos + Vector3.UnitY * s * vertical + Vector3.UnitX * s * horizontal;
    }

    protected override void Update()
    {
        if (Vector3.Distance(transform.position, targetPos) <= 0.01f) targetPos = Target();
        transform.position = Vec.Slerp(transform.position, targetPos, Time.deltaTime);
    }
}
