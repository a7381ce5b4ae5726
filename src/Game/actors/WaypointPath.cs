namespace Ostrevane;

/// <summary>An ordered route for the moving turn actors (patrol robots, ping-pong movers, conveyor boxes).</summary>
public class WaypointPath : ScriptBehaviour
{
    /// <summary>After the last waypoint the route continues with the first.</summary>
    public bool looping;
    /// <summary>The route is driven back and forth (the ping-pong mover reads it).</summary>
    public bool pingpong;
    public List<Waypoint> waypoints = new();

    public int Count => waypoints.Count;
}
