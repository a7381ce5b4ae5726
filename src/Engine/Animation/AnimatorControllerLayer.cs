namespace Mindpaw.Engine;

/// <summary>A state machine blended over the layers before it by <see cref="weight"/>.</summary>
[Serializable]
public sealed class AnimatorControllerLayer
{
    public string name = "Base Layer";
    public float weight = 1f;
    /// <summary>The state entered at start (empty: the first state).</summary>
    public string defaultState = "";
    public List<AnimatorState> states = new();
    /// <summary>Transitions tested from whatever state plays, before that state's own.</summary>
    public List<AnimatorStateTransition> anyStateTransitions = new();
}
