/// <summary>The cut-scene track of a level's initial-animation clips.</summary>
[TrackBindingType(typeof(GameObject))]
[TrackClipType(typeof(InitalAnimationStartClip))]
public sealed class InitalAnimationStartTrack : TrackAsset
{
    public override PlayableBehaviour? CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount) => new InitalAnimationStartMixerBehaviour();
}
