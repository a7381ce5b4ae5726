namespace Mindpaw.Engine;

/// <summary>
/// A way out of a state (or out of any state). It is taken when all its conditions hold and, with
/// <see cref="hasExitTime"/>, once the state's normalised time reaches <see cref="exitTime"/> (for a looping
/// state with an exit time below 1: each time a loop passes it). Triggers it tests are consumed.
/// </summary>
[Serializable]
public sealed class AnimatorStateTransition
{
    /// <summary>Name of the destination state (in the same layer).</summary>
    public string to = "";
    public List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    public float exitTime = 1f;
    /// <summary>Cross-fade in seconds; 0 switches at once.</summary>
    public float duration;
    /// <summary>For any-state transitions: whether the destination may restart while it is already playing.</summary>
    public bool canTransitionToSelf;
}
