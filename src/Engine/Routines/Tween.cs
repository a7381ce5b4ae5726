using System.Collections;
using System.Runtime.CompilerServices;

namespace Mindpaw.Engine;

/// <summary>
/// A value animated over a duration. Each step adds the frame's time (its first step runs inside the call that
/// starts it) and hands the setter the fraction reached, 0 to 1, eased through the curve when there is one (the
/// fraction spans the curve's keys). The step that reaches the duration hands over exactly the end value (1, or
/// the curve's last key) and the tween ends in that step; without a duration it does so at once.
/// A tween runs on the routine scheduler: killing its <see cref="Handle"/>, its tag, or destroying its owner stops
/// it where it is. Await it in async code (the result tells whether it reached its end), or nest
/// <see cref="Steps"/> in a routine.
/// </summary>
public sealed class Tween : INotifyCompletion
{
    readonly float _duration;
    readonly Action<float> _set;
    readonly AnimationCurve? _curve;
    readonly TweenTime _time;
    readonly EngineObject? _owner;
    readonly bool _owned;
    List<Action>? _continuations;

    /// <summary>A tween that has already reached its end (for code that had nothing to animate).</summary>
    public static Tween Done { get; } = new() { IsCompleted = true, Finished = true };

    Tween() => _set = static _ => { };

    Tween(float duration, Action<float> set, AnimationCurve? curve, TweenTime time, EngineObject? owner)
    {
        ArgumentNullException.ThrowIfNull(set);
        _duration = duration;
        _set = set;
        _curve = curve;
        _time = time;
        _owner = owner;
        _owned = owner is not null;
    }

    /// <summary>Its routine; <see cref="Routines.Kill(RoutineHandle)"/> on it is <see cref="Cancel"/>.</summary>
    public RoutineHandle Handle { get; private set; }
    /// <summary>Seconds of its clock it has run.</summary>
    public float Elapsed { get; private set; }
    /// <summary>It has handed over its end value.</summary>
    public bool Finished { get; private set; }
    /// <summary>It has ended: finished, cancelled, or its owner is gone.</summary>
    public bool IsCompleted { get; private set; }
    public bool IsRunning => !IsCompleted;

    /// <summary>Starts a tween on the scheduler; <paramref name="owner"/>, when given, stops it once destroyed.</summary>
    public static Tween Play(float duration, Action<float> set, AnimationCurve? curve = null, TweenTime time = TweenTime.Scaled,
        string? tag = null, EngineObject? owner = null, Segment segment = Segment.Update)
    {
        var tween = new Tween(duration, set, curve, time, owner);
        var handle = Routines.Run(tween.Run(), segment, tag, tween.Ended);
        if (!tween.IsCompleted) tween.Handle = handle;
        return tween;
    }

    /// <summary>The tween's steps, to nest in a routine (<c>yield return Tween.Steps(...)</c>); it stops with that routine.</summary>
    public static IEnumerator Steps(float duration, Action<float> set, AnimationCurve? curve = null, TweenTime time = TweenTime.Scaled,
        EngineObject? owner = null) => new Tween(duration, set, curve, time, owner).Run();

    /// <summary>Stops it where it is; false when it had already ended.</summary>
    public bool Cancel() => Routines.Kill(Handle);

    /// <summary>Calls <paramref name="ended"/> with <see cref="Finished"/> once it ends (at once when it has).</summary>
    public void Then(Action<bool> ended) => OnCompleted(() => ended(Finished));

    IEnumerator Run()
    {
        while (true)
        {
            if (_owned && !_owner) yield break;
            Elapsed += _time switch
            {
                TweenTime.Unscaled => Time.unscaledDeltaTime,
                TweenTime.ScaledSquared => Time.deltaTime * Time.timeScale,
                _ => Time.deltaTime,
            };
            bool end = !(Elapsed < _duration);
            _set(Ease(end ? 1f : Elapsed / _duration, end));
            if (end)
            {
                Finished = true;
                yield break;
            }
            yield return null;
        }
    }

    float Ease(float f, bool end)
    {
        if (_curve is null) return f;
        float first = _curve.FirstKeyTime, last = _curve.LastKeyTime;
        return _curve.Evaluate(end ? last : first + (last - first) * f);
    }

    void Ended()
    {
        IsCompleted = true;
        Handle = RoutineHandle.None;
        var waiting = _continuations;
        _continuations = null;
        if (waiting is null) return;
        foreach (var c in waiting)
        {
            try { c(); } catch (Exception e) { World.Fault(e, "tween continuation"); }
        }
    }

    public Tween GetAwaiter() => this;

    /// <summary>True when it reached its end, false when it was stopped first.</summary>
    public bool GetResult() => Finished;

    public void OnCompleted(Action continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        if (IsCompleted) continuation();
        else (_continuations ??= new()).Add(continuation);
    }
}
