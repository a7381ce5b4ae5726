using System.Numerics;

namespace Mindpaw.Engine;

public enum SplineWalkerMode { Once, Loop, PingPong }

/// <summary>
/// Moves its object along a Bezier curve or spline, end to end in <see cref="duration"/> seconds (scaled time).
/// The travel time is drawn between <see cref="minDuration"/> and <see cref="maxDuration"/> when the walker wakes,
/// unless it was set before. With <see cref="lookForward"/> the object faces along the curve.
/// </summary>
public sealed class SplineWalker : ScriptBehaviour
{
    public BezierPath? spline;
    public float minDuration = 1f, maxDuration = 1f;
    public bool lookForward;
    public SplineWalkerMode mode = SplineWalkerMode.Once;

    [NonSerialized] float _duration = -1f;
    [NonSerialized] float _progress;
    [NonSerialized] bool _forward = true;

    /// <summary>Seconds from one end to the other.</summary>
    public float duration
    {
        get => _duration < 0f ? minDuration : _duration;
        set => _duration = MathF.Max(0f, value);
    }

    /// <summary>Where the walker is on the curve, 0 to 1.</summary>
    public float progress
    {
        get => _progress;
        set => _progress = Mathx.Clamp01(value);
    }

    public bool goingForward => _forward;

    /// <summary>Sets the travel time to the blend from the minimum to the maximum at <paramref name="t"/> (0 to 1).</summary>
    public void SetDurationBlend(float t) => duration = Mathx.Lerp(minDuration, maxDuration, t);

    protected override void Awake()
    {
        if (_duration < 0f) duration = RandomRange.Range(MathF.Min(minDuration, maxDuration), MathF.Max(minDuration, maxDuration));
    }

    protected override void Update()
    {
        var path = spline.OrNull();
        if (path is null) return;
        float step = duration > 0f ? Time.deltaTime / duration : 1f;
        if (_forward)
        {
            _progress += step;
            if (_progress > 1f)
            {
                switch (mode)
                {
                    case SplineWalkerMode.Once: _progress = 1f; break;
                    case SplineWalkerMode.Loop: _progress -= MathF.Floor(_progress); break;
                    default: _progress = MathF.Max(0f, 2f - _progress); _forward = false; break;
                }
            }
        }
        else
        {
            _progress -= step;
            if (_progress < 0f)
            {
                _progress = MathF.Min(1f, -_progress);
                _forward = true;
            }
        }
        var p = path.GetPoint(_progress);
        transform.position = p;
        if (lookForward)
        {
            var dir = path.GetDirection(_progress);
            if (dir != Vector3.Zero) transform.rotation = Quat.LookRotation(dir, Vector3.UnitY);
        }
    }
}
