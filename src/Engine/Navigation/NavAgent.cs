using System.Numerics;

namespace Mindpaw.Engine.Navigation;

/// <summary>
/// Walks its object over the walkable grid: <see cref="SetDestination"/> plans a corner path (<see cref="NavGrid"/>)
/// and each frame the object moves along it at <see cref="speed"/>, unless <see cref="isStopped"/> or
/// <see cref="updatePosition"/> is off. Callers that move the object themselves use <see cref="CalculatePath"/>.
/// </summary>
public sealed class NavAgent : ScriptBehaviour
{
    public float speed = 3.5f;
    /// <summary>The walk ends this far from the destination.</summary>
    public float stoppingDistance;
    public bool updatePosition = true;
    public bool isStopped;

    readonly NavPath _path = new();
    int _next;
    Vector3 _destination;

    public NavPath path => _path;
    public bool hasPath => _next > 0 && _next < _path.corners.Length;
    public NavPathStatus pathStatus => _path.status;

    public Vector3 destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>Plans a path from where the object stands; false when there is none (the old path is dropped either way).</summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        _next = 0;
        if (!NavGrid.CalculatePath(transform.position, target, _path)) return false;
        _next = 1;
        return true;
    }

    /// <summary>A path from the object to the target, without walking it.</summary>
    public bool CalculatePath(Vector3 target, NavPath result) => NavGrid.CalculatePath(transform.position, target, result);

    /// <summary>Distance left along the path; 0 without one.</summary>
    public float remainingDistance
    {
        get => hasPath ? RemainingFrom(transform.position) : 0f;
    }

    public void ResetPath()
    {
        _next = 0;
        _path.ClearCorners();
    }

    /// <summary>Moves the object to the nearest walkable cell's centre at once, dropping the path.</summary>
    public bool Warp(Vector3 position)
    {
        var node = Pathfinder.active?.GetNearest(position);
        ResetPath();
        if (node is null) return false;
        transform.position = node.position;
        return true;
    }

    protected override void Update()
    {
        if (!hasPath || isStopped || !updatePosition) return;
        float step = MathF.Max(0f, speed) * Time.deltaTime;
        var c = _path.corners;
        var pos = transform.position;
        while (_next < c.Length)
        {
            float left = RemainingFrom(pos) - stoppingDistance;
            if (left <= 1e-4f)
            {
                if (stoppingDistance <= 0f) pos = c[^1];
                _next = c.Length;
                break;
            }
            float toCorner = Vector3.Distance(pos, c[_next]);
            float move = MathF.Min(step, left);
            if (move < toCorner)
            {
                pos = Vec.MoveTowards(pos, c[_next], move);
                break;
            }
            pos = c[_next];
            step -= toCorner;
            _next++;
            if (step <= 0f) break;
        }
        transform.position = pos;
    }

    float RemainingFrom(Vector3 pos)
    {
        var c = _path.corners;
        float d = Vector3.Distance(pos, c[_next]);
        for (int i = _next + 1; i < c.Length; i++) d += Vector3.Distance(c[i - 1], c[i]);
        return d;
    }
}
