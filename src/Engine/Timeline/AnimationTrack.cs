/*
 * Blends the animation clips of a track over the pose of the bound animator. Each frame the mixer
 * collects the weighted inputs that have a live clip, with one cached sampler per clip, and Blend
 * sums their samples channel by channel before writing through the binder. Starting states and
 * firing triggers is done by the clips' own behaviours, not here. The buffers are kept between
 * frames and resized only when the channel count changes.
 */
namespace Mindpaw.Engine.Timeline;

/// <summary>
/// Drives an animator: clips start its states and fire its triggers, and sample animation clips onto its object.
/// Where the clips' weights add up to less than 1 the rest comes from the animator's own pose (or, for values the
/// animator does not animate, from the pose at the track's first sampled frame). Frames without a weighted
/// clip leave the object alone.
/// </summary>
[TrackBindingType(typeof(Animator))]
[TrackClipType(typeof(AnimationPlayableAsset))]
public sealed class AnimationTrack : TrackAsset
{
    public override PlayableBehaviour? CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount) => new Mixer();

    sealed class Mixer : PlayableBehaviour
    {
        Animator? _animator;
        PoseBinder? _binder;
        readonly Dictionary<AnimationClip, ClipSampler> _samplers = new();
        readonly List<(ClipSampler sampler, float weight, double time)> _inputs = new();
        float[] _values = [], _sample = [], _sum = [], _weights = [];
        bool[] _touched = [], _any = [];
        (string path, string property)[] _keys = [];

        public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
        {
            if (playerData is not Animator animator) return;
            if (!ReferenceEquals(animator, _animator))
            {
                _animator = animator;
                _binder = new PoseBinder(animator.transform, $"Animation track on '{animator.name}'");
                // Samplers are built against one binder, so those of the previous animator cannot
                // be reused.
                _samplers.Clear();
            }
            _inputs.Clear();
            for (int i = 0; i < playable.GetInputCount(); i++)
            {
                float w = playable.GetInputWeight(i);
                var input = playable.GetInput(i);
                // An input may have no clip and serve only to start a state or fire a trigger; it
                // then adds nothing to the blend.
                if (w <= 0f || input.GetBehaviour<AnimationPlayableAsset.ClipBehaviour>()?.Asset.clip is not { IsAlive: true } clip) continue;
                if (!_samplers.TryGetValue(clip, out var sampler)) _samplers[clip] = sampler = new ClipSampler(clip, _binder!);
                _inputs.Add((sampler, w, input.GetTime()));
            }
            if (_inputs.Count == 0) return;
            Blend(animator);
        }

        void Blend(Animator animator)
        {
            var binder = _binder!;
            // Read after the samplers have been created, as they are given the binder and the
            // buffers must match its current channels.
            int n = binder.ChannelCount;
            if (_values.Length != n)
            {
                _values = new float[n]; _sample = new float[n]; _sum = new float[n]; _weights = new float[n];
                _touched = new bool[n]; _any = new bool[n];
                _keys = new (string, string)[n];
                foreach (var (ch, path, property) in binder.Keys()) _keys[ch] = (path, property);
            }
            Array.Clear(_sum);
            Array.Clear(_weights);
            Array.Clear(_any);
            foreach (var (sampler, w, time) in _inputs)
            {
                var clip = sampler.Clip;
                // Cleared for each clip; otherwise a channel touched only by the previous clip
                // would be added again with its old sample.
                Array.Clear(_touched);
                // A clip that is not looping is sampled as Once, whatever its wrapMode says.
                sampler.Sample(clip.WrapTime(time, clip.isLooping ? clip.wrapMode : WrapMode.Once), _sample, _touched);
                for (int ch = 0; ch < n; ch++)
                {
                    if (!_touched[ch]) continue;
                    _sum[ch] += w * _sample[ch];
                    _weights[ch] += w;
                    _any[ch] = true;
                }
            }
            for (int ch = 0; ch < n; ch++)
            {
                float w = _weights[ch];
                // Weights of 1 or more are averaged: 10 and 20 at weight 1 each give 30 / 2 = 15.
                // Below 1 the underlying pose fills the gap: 10 at 0.5 and 20 at 0.25 sum to 10,
                // and a pose value of 4 adds 0.25 * 4, giving 11.
                if (w >= 1f) { _values[ch] = _sum[ch] / w; continue; }
                var (path, property) = _keys[ch];
                float under = animator.TryGetPoseValue(path, property, out float v) ? v : binder.Default(ch);
                _values[ch] = _sum[ch] + (1f - w) * under;
            }
            // The flags tell the binder which channels a clip touched this frame.
            binder.Write(_values, _any);
        }
    }
}
