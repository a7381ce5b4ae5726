/*
 * Keeps a line's points in one list that callers resize, fill and read back. Raise positionCount
 * before calling SetPosition, which only overwrites existing points; SetPositions replaces the
 * whole list and needs no count.
 */
using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>Draws a polyline of world or local points with a width and colour.</summary>
public sealed class LineRenderer : Renderer
{
    [Serialized("positions")] List<Vector3> _positions = new();
    public bool useWorldSpace = true;
    public bool loop;
    public float startWidth = 0.1f, endWidth = 0.1f;
    public Color startColor = Color.white, endColor = Color.white;

    /// <summary>
    /// Shrinking drops points from the end and growing appends zero points, so going from 2 to 4
    /// keeps the first two.
    /// </summary>
    public int positionCount
    {
        get => _positions.Count;
        set
        {
            while (_positions.Count > value) _positions.RemoveAt(_positions.Count - 1);
            while (_positions.Count < value) _positions.Add(Vector3.Zero);
        }
    }

    public float widthMultiplier { get => startWidth; set { startWidth = endWidth = value; } }

    public void SetPosition(int index, Vector3 p) => _positions[index] = p;
    public Vector3 GetPosition(int index) => _positions[index];
    /// <summary>
    /// Builds a new list, so one obtained earlier from Positions no longer follows this line.
    /// </summary>
    public void SetPositions(Vector3[] points) { _positions = points.ToList(); }
    public int GetPositions(Vector3[] into)
    {
        int n = Math.Min(into.Length, _positions.Count);
        for (int i = 0; i < n; i++) into[i] = _positions[i];
        return n;
    }

    public IReadOnlyList<Vector3> Positions => _positions;

    public override Bounds localBounds
    {
        get
        {
            if (_positions.Count == 0) return default;
            // Starts at the first point because a default box would pull the origin in.
            var b = new Bounds(_positions[0], Vector3.Zero);
            foreach (var p in _positions) b.Encapsulate(p);
            return b;
        }
    }
}
