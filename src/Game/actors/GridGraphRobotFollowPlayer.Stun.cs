namespace Ostrevane;

// The stun a psi dash gives a chaser it sweeps through; the chaser's own code reads the count.
public partial class GridGraphRobotFollowPlayer
{
    /// <summary>World turns the chaser stays stunned.</summary>
    [NonSerialized] public int stunCount;

    /// <summary>Stuns the chaser for <paramref name="turns"/> world turns, with the undo steps that give back its earlier stun.</summary>
    public void Stun(int turns)
    {
        int wasCount = stunCount;
        bool wasStunned = stunned;
        stunCount = Math.Max(stunCount, turns);
        RewindStack.Instance?.AddActionToStack(gameObject, (_, done, _) =>
        {
            stunCount = wasCount;
            done.Invoke();
        }, false);
        stunned = true;
        RewindStack.Instance?.AddActionToStack(gameObject, (_, done, _) =>
        {
            stunned = wasStunned;
            done.Invoke();
        }, false);
    }
}
