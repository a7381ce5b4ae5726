namespace Mindpaw.Engine;

/// <summary>Names a running routine. A handle carries a generation, so a stale handle never touches a reused slot.</summary>
public readonly record struct RoutineHandle(int Slot, int Generation)
{
    public bool IsValid => Slot > 0;
    public bool IsRunning => Routines.IsRunning(this);
    public static readonly RoutineHandle None = default;
}
