namespace Ostrevane.StandIns;

/// <summary>
/// Stand-in for the navigation engine's active grid graph until it lands. <see cref="Active"/> is null
/// when the level has no pathfinding object.
/// </summary>
public static class Pathfinding
{
    public interface IGraph
    {
        void Scan();
    }

    public static IGraph? Active;
}
