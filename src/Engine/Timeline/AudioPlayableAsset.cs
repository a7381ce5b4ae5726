namespace Mindpaw.Engine.Timeline;

/// <summary>A one-shot sound event, started when playback reaches the clip (not when a jump lands inside it).</summary>
public sealed class AudioPlayableAsset : PlayableAsset
{
    /// <summary>The event's path, e.g. "event:/SFX/Player/Player_Cat_Meow".</summary>
    public string eventPath = "";

    public override PlayableBehaviour? CreateBehaviour(PlayableGraph graph, GameObject owner) => new OneShot(eventPath);

    sealed class OneShot(string path) : PlayableBehaviour
    {
        bool _due;

        public override void OnBehaviourPlay(Playable playable, FrameData info)
        {
            // reached by playback: the clip began within this frame's advance
            _due = info.evaluationType == FrameEvaluation.Playback && playable.GetTime() <= info.deltaTime + 1e-6;
        }

        public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
        {
            if (!_due) return;
            _due = false;
            if (path.Length == 0) return;
            var at = (playerData as GameObject)?.transform.position;
            TimelineAudio.PlayOneShot?.Invoke(path, at);
        }
    }
}
