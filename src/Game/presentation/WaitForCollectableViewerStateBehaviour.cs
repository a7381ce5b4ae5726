/*
 * The wait loop of the base class polls a condition that compares the viewer's systemActive flag
 * with targetState.
 */
namespace Ostrevane;

/// <summary>Waits until the collectable viewer is open (or closed, with <see cref="targetState"/> false).</summary>
public class WaitForCollectableViewerStateBehaviour : WaitableBehaviour
{
    [NonSerialized] public Corvella.Collectable.CollectableViewer? collectableViewer;
    public bool targetState;

    public override void OnWaitableBehaviourCreated() => collectableViewer = Corvella.Collectable.CollectableViewer.Instance;

    public override bool waitableCondition
    {
        get
        {
            // The viewer may appear after this clip is created or be destroyed meanwhile, so a
            // dead reference is looked up again; with no viewer the wait goes on, even for
            // targetState false.
            if (!collectableViewer.Alive()) collectableViewer = Corvella.Collectable.CollectableViewer.Instance;
            return collectableViewer.Alive() && collectableViewer.systemActive == targetState;
        }
    }
}
