namespace Ostrevane;

/// <summary>One point of a route; a drive of one world turn ends at a move-end point.</summary>
public class Waypoint
{
    public Vector3 postion;
    public bool isMoveEndNode;
}
