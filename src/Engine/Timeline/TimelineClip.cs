namespace Mindpaw.Engine.Timeline;

/// <summary>
/// A clip on a track: where it starts, how long it lasts, its ease in and ease out (seconds over which its
/// weight rises from 0 to 1 and falls back to 0) and its content. Inside its span the weight is
/// min(1, t / easeIn, (duration - t) / easeOut) at t seconds into the clip.
/// </summary>
[Serializable]
public sealed class TimelineClip
{
    public string displayName = "";
    public double start;
    /// <summary>Seconds; 0 takes the content's own length (an animation clip's).</summary>
    public double duration;
    public double easeIn;
    public double easeOut;
    public ClipExtrapolation preExtrapolation = ClipExtrapolation.None;
    public ClipExtrapolation postExtrapolation = ClipExtrapolation.None;
    public PlayableAsset? asset;

    public double end => start + duration;

    /// <summary>The weight at <paramref name="localTime"/> seconds into the clip.</summary>
    public float EvaluateWeight(double localTime)
    {
        double w = 1.0;
        if (easeIn > 0) w = Math.Min(w, localTime / easeIn);
        if (easeOut > 0) w = Math.Min(w, (duration - localTime) / easeOut);
        return (float)Math.Clamp(w, 0.0, 1.0);
    }

    /// <summary>
    /// Whether the clip is active at timeline time <paramref name="t"/>, and its local time. Its span is
    /// [start, end), closed at the end when the clip ends the timeline; hold extrapolation extends it to the
    /// neighbouring clips (<paramref name="previousEnd"/>, <paramref name="nextStart"/>).
    /// </summary>
    internal bool IsActive(double t, double timelineEnd, double previousEnd, double nextStart, out double local)
    {
        local = t - start;
        if (t >= start && (t < end || (t <= end && end >= timelineEnd))) return true;
        if (t >= end && postExtrapolation == ClipExtrapolation.Hold && t < nextStart) { local = duration; return true; }
        if (t < start && preExtrapolation == ClipExtrapolation.Hold && t >= previousEnd) { local = 0; return true; }
        return false;
    }
}
