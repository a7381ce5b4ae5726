/*
 * Scalar maths for clamping, interpolation, wrapping, angles and damped motion, used by the
 * colour, vector and rotation helpers as well. The angle methods rest on Repeat and DeltaAngle:
 * they turn the target into a short signed difference and then work as on a plain number line, so
 * their results can lie outside 0-360. Nothing is stored here; SmoothDamp keeps its state in the
 * velocity the caller passes by reference.
 */
namespace Mindpaw.Engine;

/// <summary>Scalar helpers the game needs beyond System.Math. Angles are in degrees.</summary>
public static class Mathx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-6f;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Returns 0 for an empty range, which would otherwise divide by zero. It also works when a is
    /// greater than b.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    /// <summary>Lerp between angles taking the short way round.</summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    /// <summary>
    /// The tolerance scales with the larger input, about 0.001 at 1000. The tiny floor lets 0 equal
    /// 0 under the strict comparison, but 0 and 1e-7 still count as different.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1.1754944e-38f * 8f);

    /// <summary>Nearest integer, exact halves to the even integer (2.5 to 2, 3.5 to 4).</summary>
    public static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);
    public static float Round(float v) => MathF.Round(v, MidpointRounding.ToEven);
    public static int FloorToInt(float v) => (int)MathF.Floor(v);
    public static int CeilToInt(float v) => (int)MathF.Ceiling(v);

    /// <summary>
    /// Floor makes negatives wrap upwards: Repeat(-30, 360) is 330. The clamp absorbs rounding
    /// error, and the result can equal length itself.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        // Folds the doubled period into a triangle wave: for t = 5 and length 3 the result is 3 -
        // |5 - 3| = 1.
        return length - MathF.Abs(t - length);
    }

    /// <summary>Shortest signed difference from <paramref name="current"/> to <paramref name="target"/>, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        // From 350 to 10 the raw difference -340 wraps to 20; from 10 to 350 it is 340, which the
        // next step turns into -20.
        float d = Repeat(target - current, 360f);
        if (d > 180f) d -= 360f;
        return d;
    }

    /// <summary>
    /// Returns the target itself once within reach, so it never overshoots. A negative maxDelta
    /// moves away from the target.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta) return target;
        // Aims at current + delta, not target, to go the short way: 350 towards 10 with a step of
        // 15 gives 365, unwrapped.
        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>Hermite smooth step between from and to at t in [0,1].</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = t * t * (3f - 2f * t);
        return from + (to - from) * t;
    }

    /// <summary>Critically damped spring towards target. Velocity is carried between calls.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Polynomial approximation of e^-x that avoids an Exp call: for x = 0.2 it gives about
        // 0.819.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float original = target;
        float maxChange = maxSpeed * smoothTime;
        // Limiting the remaining distance is what enforces maxSpeed; the next line moves the
        // working target to match, and original keeps the real one.
        change = Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // Compares two booleans: was the target above the start, and is the output above the
        // target. Equal answers mean the step reached or passed the target, so it snaps to it.
        if (original - current > 0f == output > original)
        {
            output = original;
            velocity = (output - original) / deltaTime;
        }
        return output;
    }

    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, Time.deltaTime);

    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // Replaces the target with its equivalent nearest to current, so the spring does not take
        // the long way round: 350 to 10 becomes 350 to 370.
        target = current + DeltaAngle(current, target);
        return SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, deltaTime);
    }

    /// <summary>
    /// Zero counts as positive, unlike MathF.Sign, which returns 0.
    /// </summary>
    public static float Sign(float v) => v >= 0f ? 1f : -1f;
    /// <summary>
    /// A power of two has a single set bit, which v - 1 clears: 8 &amp; 7 is 0, while 6 &amp; 5 is
    /// 4. Zero would pass the bit test, hence v &gt; 0.
    /// </summary>
    public static bool IsPowerOfTwo(int v) => v > 0 && (v & (v - 1)) == 0;
}
