/*
 * Plays a bound child director from a parent's clip. The first processed frame takes the child
 * over and starts it, later frames drive it to the clip's time, and pausing, destroying or
 * rebinding releases and stops it.
 */
namespace Mindpaw.Engine.Timeline;

/// <summary>A span of a control track during which the bound child director plays, its time following the clip's.</summary>
public sealed class ControlPlayableAsset : PlayableAsset
{
    public override PlayableBehaviour? CreateBehaviour(PlayableGraph graph, GameObject owner) => new Child(graph.GetResolver());

    sealed class Child(PlayableDirector? parent) : PlayableBehaviour
    {
        PlayableDirector? _child;

        public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
        {
            var child = playerData as PlayableDirector;
            if (!ReferenceEquals(child, _child)) Release();
            if (child is null || ReferenceEquals(child, parent)) return;
            if (_child is null)
            {
                // While a live driver is set, DirectorSystem skips the child, so its time is
                // advanced only from here.
                child._driver = parent;
                child.time = playable.GetTime();
                child.Play();
                // If the child did not start, it is handed back and tried again next frame.
                if (child.state != PlayState.Playing)
                {
                    child._driver = null;
                    return;
                }
                _child = child;
            }
            child.DriveTo(playable.GetTime(), info.deltaTime);
        }

        public override void OnBehaviourPause(Playable playable, FrameData info) => Release();
        public override void OnPlayableDestroy(Playable playable) => Release();

        void Release()
        {
            var c = _child;
            // Cleared first, so a destroy that follows a pause finds nothing left to release.
            _child = null;
            if (c is null) return;
            c._driver = null;
            if (c.IsAlive) c.Stop();
        }
    }
}
