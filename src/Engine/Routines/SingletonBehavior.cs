namespace Mindpaw.Engine;

public enum SingletonBehavior
{
    /// <summary>Keep the running one; the new routine is not started.</summary>
    Abort,
    /// <summary>Kill the running one and start the new routine.</summary>
    Overwrite,
}
