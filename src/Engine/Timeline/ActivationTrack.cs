/*
 * Switches a bound object on and off from the weights of a track's clips. The mixer sets the
 * object's state in every processed frame and, when the graph is destroyed, applies the
 * post-playback choice it was created with.
 */
namespace Mindpaw.Engine.Timeline;

/// <summary>Switches the bound object on while one of its clips is weighted, off otherwise.</summary>
[TrackBindingType(typeof(GameObject))]
[TrackClipType(typeof(ActivationPlayableAsset))]
public sealed class ActivationTrack : TrackAsset
{
    public ActivationTrackPostPlaybackState postPlaybackState = ActivationTrackPostPlaybackState.LeaveAsIs;

    public override PlayableBehaviour? CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount) => new Mixer(postPlaybackState);

    sealed class Mixer(ActivationTrackPostPlaybackState post) : PlayableBehaviour
    {
        GameObject? _target;
        bool _wasActive;

        public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
        {
            if (playerData is not GameObject go) return;
            if (!ReferenceEquals(go, _target))
            {
                // The state has to be recorded before the first SetActive below, or Revert would
                // restore what the track itself had set.
                _target = go;
                _wasActive = go.activeSelf;
            }
            bool on = false;
            for (int i = 0; i < playable.GetInputCount() && !on; i++) on = playable.GetInputWeight(i) > 0f;
            go.SetActive(on);
        }

        public override void OnPlayableDestroy(Playable playable)
        {
            // Without a processed frame there is no target, so nothing is switched. LeaveAsIs has
            // no case and keeps the last frame's state.
            if (_target is not { IsAlive: true } go) return;
            switch (post)
            {
                case ActivationTrackPostPlaybackState.Active: go.SetActive(true); break;
                case ActivationTrackPostPlaybackState.Inactive: go.SetActive(false); break;
                case ActivationTrackPostPlaybackState.Revert: go.SetActive(_wasActive); break;
            }
        }
    }
}
