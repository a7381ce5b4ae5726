namespace Mindpaw.Engine.Timeline;

/// <summary>
/// A node of a director's graph: the root (the timeline), a track mixer (inputs: the track's clips) or a clip.
/// Time is the node's local time: the director's time at the root, seconds into the clip for a clip.
/// The root's speed scales the director's playback (0 holds it).
/// </summary>
public sealed class Playable
{
    /// <summary>The node of nothing: invalid, every query answers a default.</summary>
    public static readonly Playable Null = new(null, null);

    internal readonly PlayableGraph? _graph;
    internal readonly PlayableBehaviour? _behaviour;
    internal Playable[] _inputs = [];
    internal float[] _weights = [];
    internal double _time, _duration, _speed = 1.0;
    internal PlayState _playState;

    internal Playable(PlayableGraph? graph, PlayableBehaviour? behaviour)
    {
        _graph = graph;
        _behaviour = behaviour;
    }

    public bool IsValid() => _graph is not null && _graph.IsValid();
    public PlayableGraph GetGraph() => _graph ?? PlayableGraph.Invalid;
    public PlayableBehaviour? GetBehaviour() => _behaviour;
    public T? GetBehaviour<T>() where T : PlayableBehaviour => _behaviour as T;

    public double GetTime() => _time;
    public double GetDuration() => _duration;
    public double GetSpeed() => _speed;

    public void SetSpeed(double value)
    {
        if (!IsValid()) return;
        _speed = double.IsFinite(value) ? value : 1.0;
    }

    public PlayState GetPlayState() => _playState;
    public int GetInputCount() => _inputs.Length;
    public Playable GetInput(int index) => index >= 0 && index < _inputs.Length ? _inputs[index] : Null;
    public float GetInputWeight(int index) => index >= 0 && index < _weights.Length ? _weights[index] : 0f;
}
