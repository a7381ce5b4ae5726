/*
 * Each LateUpdate builds a look rotation towards the main camera, applies the extra turn, then
 * overwrites the chosen components and normalises the result.
 */
namespace Ostrevane;

/// <summary>Keeps an object facing the main camera, with chosen quaternion components held fixed.</summary>
public class WorldSpaceBillbord : ScriptBehaviour
{
    public bool billbord = true;
    public bool snap90;
    /// <summary>
    /// These hold raw quaternion components, not angles: with X and Z fixed at 0, (0.1, 0.7, 0.1,
    /// 0.7) becomes (0, 0.7, 0, 0.7), a turn about Y only once normalised.
    /// </summary>
    public bool fixedX, fixedY, fixedZ;
    public float fixedXRotation, fixedYRotation, fixedZRotation;
    /// <summary>The quaternion component <see cref="snap90"/> rounds (0 x, 1 y, 2 z, 3 w).</summary>
    public int rotationIndex;
    /// <summary>
    /// Multiplied on the right, so it turns the object in its own axes before the look rotation;
    /// identity changes nothing.
    /// </summary>
    public Quaternion arbitaryMath = Quaternion.Identity;

    protected override void LateUpdate()
    {
        if (!billbord || Camera.main is not { } cam) return;
        var dir = cam.transform.position - transform.position;
        if (dir.LengthSquared() < 1e-8f) return;
        var q = Quat.LookRotation(Vector3.Normalize(dir), transform.up) * arbitaryMath;
        if (fixedX) q.X = fixedXRotation;
        if (fixedY) q.Y = fixedYRotation;
        if (fixedZ) q.Z = fixedZRotation;
        if (snap90 && rotationIndex is >= 0 and <= 3) q = WithComponent(q, rotationIndex, Snap(Component(q, rotationIndex)));
        // The fixed values can leave all four components near 0, which cannot be normalised; the
        // old rotation then stays.
        if (q.LengthSquared() < 1e-8f) return;
        transform.rotation = Quaternion.Normalize(q);
    }

    static float Snap(float v) => v switch { >= 45f and < 135f => 90f, >= 135f and < 225f => 180f, >= 225f and < 315f => 270f, _ => 0f };

    static float Component(Quaternion q, int i) => i switch { 0 => q.X, 1 => q.Y, 2 => q.Z, _ => q.W };

    static Quaternion WithComponent(Quaternion q, int i, float v)
    {
        switch (i)
        {
            case 0: q.X = v; break;
            case 1: q.Y = v; break;
            case 2: q.Z = v; break;
            default: q.W = v; break;
        }
        return q;
    }
}
