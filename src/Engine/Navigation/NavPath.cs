using System.Numerics;

namespace Mindpaw.Engine.Navigation;

/// <summary>A path as its corner points: the start, every cell where the direction changes, and the end.</summary>
public sealed class NavPath
{
    public Vector3[] corners { get; internal set; } = [];
    public NavPathStatus status { get; internal set; } = NavPathStatus.Invalid;

    public void ClearCorners()
    {
        corners = [];
        status = NavPathStatus.Invalid;
    }
}
