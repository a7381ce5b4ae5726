

/// <summary>Gives everything inside its trigger volume the on-state of a wall renderer whenever that changes.</summary>
public class HideRendererOnRendererCullState : ScriptBehaviour
{
    public Renderer? targetRenderer;
    public bool hidePlayer;
    /// <summary>
    /// Filled on enter and thinned on exit. An object with two colliders can be listed twice, and
    /// each exit removes one entry, so it stays listed until both have left.
    /// </summary>
    [NonSerialized] public List<Renderer> renderersInBounds = new();
    [NonSerialized] public bool previousState;

    protected override void Start() => StartRoutine(TakeState());

    IEnumerator TakeState()
    {
        // The baseline is taken a frame after Start, so changes made to the target during that
        // frame do not count as a change.
        yield return null;
        previousState = targetRenderer is { } r && r && r.enabled;
    }

    protected override void OnTriggerEnter(Collider other) => renderersInBounds.AddRange(other.GetComponentsInChildren<Renderer>(false));

    protected override void OnTriggerExit(Collider other)
    {
        foreach (var r in other.GetComponentsInChildren<Renderer>(false)) renderersInBounds.Remove(r);
    }

    public void Refresh()
    {
        if (targetRenderer is not { } target || !target) return;
        bool state = target.enabled;
        // Only a change is passed on; a renderer that enters between changes keeps its own state
        // until the next one.
        if (state == previousState) return;
        previousState = state;
        foreach (var r in renderersInBounds)
        {
            if (!r) continue;
            if (r.gameObject.CompareTag("Player") && !hidePlayer) continue;
            r.enabled = state;
        }
    }
}
