namespace Mindpaw.Engine;

/// <summary>A wait with its own condition; the routine resumes once <see cref="keepWaiting"/> is false.</summary>
public abstract class CustomWait
{
    public abstract bool keepWaiting { get; }
}
