using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>The engine's shared random source. Seeded per run; tests may reseed.</summary>
public static class RandomRange
{
    static System.Random _rng = new(12345);

    public static void InitState(int seed) => _rng = new System.Random(seed);

    /// <summary>Integer in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>Float in [min, max], both ends inclusive.</summary>
    public static float Range(float min, float max)
    {
        // NextDouble is [0,1); scale to include the top end
        double t = _rng.Next(0, 1 << 24) / (double)((1 << 24) - 1);
        return (float)(min + (max - min) * t);
    }

    public static float value => Range(0f, 1f);

    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector3 onUnitSphere => insideUnitSphere.Normalized() is var n && n != Vector3.Zero ? n : Vector3.UnitY;
}
