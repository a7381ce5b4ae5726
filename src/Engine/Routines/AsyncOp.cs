/*
 * Base for operations that end with one Complete call, which sets progress and isDone before
 * raising completed, so handlers see the final state.
 */
namespace Mindpaw.Engine;

/// <summary>An engine operation that completes over frames (scene loads, resource loads).</summary>
public abstract class AsyncOp
{
    public bool isDone { get; protected internal set; }
    public virtual float progress { get; protected internal set; }
    public int priority { get; set; }
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOp>? completed;

    protected internal void Complete()
    {
        // Repeated calls do nothing, so handlers are not run twice.
        if (isDone) return;
        progress = 1f;
        isDone = true;
        try { completed?.Invoke(this); } catch (Exception e) { World.Fault(e, "async operation completed"); }
    }
}
