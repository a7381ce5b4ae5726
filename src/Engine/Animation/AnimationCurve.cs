/*
 * Stores keys sorted by time and interpolates a value between them. Evaluate first brings a time
 * outside the key range back through Wrap, then finds the two keys around it and blends their
 * values and slopes. The key-editing methods replace the private array with a new sorted one, and
 * callers only ever receive copies of it. The static factories build one- or two-key curves by
 * choosing the slopes.
 */
namespace Mindpaw.Engine;

/// <summary>
/// Once and Clamp are the same value, so no test or switch can tell them apart.
/// </summary>
public enum WrapMode { Default = 0, Once = 1, Clamp = 1, Loop = 2, PingPong = 4, ClampForever = 8 }

/// <summary>One key of a curve: time, value and the slopes either side.</summary>
[Serializable]
public struct Keyframe
{
    /// <summary>
    /// Slopes are in value per unit of time: inTangent applies to the segment ending at this key,
    /// outTangent to the one starting here. An infinite slope makes the segment hold its first
    /// value.
    /// </summary>
    public float time, value, inTangent, outTangent;
    public Keyframe(float time, float value) { this.time = time; this.value = value; inTangent = outTangent = 0f; }
    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent;
    }
}

/// <summary>A cubic Hermite curve through keys, with wrap modes before the first and after the last key.</summary>
[Serializable]
public sealed class AnimationCurve
{
    /// <summary>
    /// Must be in ascending time, since Evaluate and the first and last key times read the ends of
    /// the array as the range.
    /// </summary>
    [Serialized] Keyframe[] _keys = [];
    public WrapMode preWrapMode = WrapMode.Clamp;
    public WrapMode postWrapMode = WrapMode.Clamp;

    public AnimationCurve() { }
    public AnimationCurve(params Keyframe[] keys) { this.keys = keys; }

    public Keyframe[] keys
    {
        // A copy, so editing the returned array changes nothing until it is assigned back.
        get => (Keyframe[])_keys.Clone();
        // Keys with equal times are kept here, in their given order, whereas AddKey refuses them.
        set => _keys = value.OrderBy(k => k.time).ToArray();
    }

    public int length => _keys.Length;
    public Keyframe this[int index] => _keys[index];

    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float LastKeyTime => _keys.Length == 0 ? 0f : _keys[^1].time;
    public float FirstKeyTime => _keys.Length == 0 ? 0f : _keys[0].time;

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        // Only an exactly equal time counts as a duplicate; the curve is then unchanged and -1 is
        // returned.
        if (_keys.Any(k => k.time == key.time)) return -1;
        var list = _keys.ToList();
        list.Add(key);
        _keys = list.OrderBy(k => k.time).ToArray();
        // The check above made the time unique, so this finds the new key's place after sorting.
        return Array.FindIndex(_keys, k => k.time == key.time);
    }

    public void RemoveKey(int index)
    {
        var list = _keys.ToList();
        list.RemoveAt(index);
        _keys = list.ToArray();
    }

    /// <summary>
    /// The key is sorted in again by its new time, so the returned index can differ from the one
    /// passed in.
    /// </summary>
    public int MoveKey(int index, Keyframe key)
    {
        RemoveKey(index);
        return AddKey(key);
    }

    public float Evaluate(float time)
    {
        var k = _keys;
        if (k.Length == 0) return 0f;
        if (k.Length == 1) return k[0].value;
        float start = k[0].time, end = k[^1].time, len = end - start;
        // preWrapMode is used only before the first key and postWrapMode only after the last;
        // times inside the range are never wrapped.
        if (time < start) time = Wrap(time, start, len, preWrapMode);
        else if (time > end) time = Wrap(time, start, len, postWrapMode);
        // Also catches times that Wrap left outside the range, which is how the clamping modes
        // hold the end values.
        if (time <= start) return k[0].value;
        if (time >= end) return k[^1].value;
        // Finds the first key at or after the time, so the segment runs from hi - 1 to hi.
        int hi = 1;
        while (hi < k.Length - 1 && k[hi].time < time) hi++;
        var a = k[hi - 1];
        var b = k[hi];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value; // stepped
        float t = (time - a.time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
        // Slopes are multiplied by dt because t runs from 0 to 1 over the segment. With keys (0,
        // 0) and (2, 10) at time 0.5, t is 0.25: flat slopes give 1.5625, while slopes of 5 give
        // 2.5, the straight line.
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>
    /// With keys from 0 to 2, time 2.5 becomes 0.5 in Loop and 1.5 in PingPong. Other modes return
    /// the time as it is and leave the clamping to Evaluate.
    /// </summary>
    static float Wrap(float time, float start, float len, WrapMode mode)
    {
        if (len <= 0f) return start;
        return mode switch
        {
            WrapMode.Loop => start + Mathx.Repeat(time - start, len),
            WrapMode.PingPong => start + Mathx.PingPong(time - start, len),
            _ => time,
        };
    }

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        // Equal times would divide by zero in the slope, so one key with valueStart remains and
        // valueEnd is dropped.
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        // Both slopes facing the segment equal the line's slope, which makes the cubic straight;
        // the outer two are 0 because Evaluate never reads them.
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0, slope), new Keyframe(timeEnd, valueEnd, slope, 0));
    }

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        // Zero slopes at both ends make the value leave and arrive gently, passing the halfway
        // value at half time.
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0, 0), new Keyframe(timeEnd, valueEnd, 0, 0));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) => Linear(timeStart, value, timeEnd, value);

    /// <summary>
    /// Copies the key array too, so the two curves can be edited independently.
    /// </summary>
    public AnimationCurve Clone() => new() { _keys = (Keyframe[])_keys.Clone(), preWrapMode = preWrapMode, postWrapMode = postWrapMode };
}
