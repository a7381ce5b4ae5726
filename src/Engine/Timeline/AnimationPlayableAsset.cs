namespace Mindpaw.Engine.Timeline;

/// <summary>
/// A clip of an animation track. When playback enters it, it starts <see cref="state"/> on the bound animator
/// (cross-fading over <see cref="crossFade"/> seconds) and fires <see cref="trigger"/>; while it is weighted,
/// <see cref="clip"/> is sampled onto the animator's object, blended by weight over what the animator plays.
/// </summary>
public sealed class AnimationPlayableAsset : PlayableAsset
{
    public AnimationClip? clip;
    public string state = "";
    public int layer = -1;
    public float crossFade;
    public string trigger = "";

    public override double duration => clip is { IsAlive: true } c ? c.length : 0;

    public override PlayableBehaviour? CreateBehaviour(PlayableGraph graph, GameObject owner) => new ClipBehaviour(this);

    internal sealed class ClipBehaviour(AnimationPlayableAsset asset) : PlayableBehaviour
    {
        public readonly AnimationPlayableAsset Asset = asset;
        bool _due, _resuming;

        public override void OnBehaviourPlay(Playable playable, FrameData info)
        {
            // after a pause of the whole director the state is already set
            if (_resuming) { _resuming = false; return; }
            _due = true;
        }

        public override void OnBehaviourPause(Playable playable, FrameData info) =>
            _resuming = playable.GetGraph().GetRootPlayable(0).GetPlayState() == PlayState.Paused;

        public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
        {
            if (!_due || playerData is not Animator animator) return;
            _due = false;
            if (Asset.state.Length > 0)
            {
                if (Asset.crossFade > 0f) animator.CrossFade(Asset.state, Asset.crossFade, Asset.layer);
                else animator.Play(Asset.state, Asset.layer, 0f);
            }
            if (Asset.trigger.Length > 0) animator.SetTrigger(Asset.trigger);
        }
    }
}
