using Mindpaw.Engine;
using Mindpaw.Engine.Timeline;

namespace Engine.Tests;

/// <summary>Writes its hooks into <see cref="EngineTest.Calls"/> as "label:hook"; acts ("label:act") once, the first frame its weight exceeds 0.5.</summary>
public sealed class ProbeBehaviour : PlayableBehaviour
{
    public string label = "clip";
    bool _acted;

    public override void OnPlayableCreate(Playable playable) => EngineTest.Calls.Add(label + ":create");
    public override void OnBehaviourPlay(Playable playable, FrameData info) => EngineTest.Calls.Add(label + ":play");
    public override void OnBehaviourPause(Playable playable, FrameData info) => EngineTest.Calls.Add(label + ":pause");
    public override void OnPlayableDestroy(Playable playable) => EngineTest.Calls.Add(label + ":destroy");

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (_acted || info.weight <= 0.5f) return;
        _acted = true;
        EngineTest.Calls.Add(label + ":act");
    }
}

public sealed class ProbeClip : ClipAsset<ProbeBehaviour>
{
}

/// <summary>A track whose mixer keeps every frame's input weights and timeline time.</summary>
public sealed class ProbeTrack : TrackAsset
{
    public static readonly List<(double time, float[] weights, object? binding)> Frames = new();

    public override PlayableBehaviour? CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount) => new Mixer();

    sealed class Mixer : PlayableBehaviour
    {
        public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
        {
            var weights = new float[playable.GetInputCount()];
            for (int i = 0; i < weights.Length; i++) weights[i] = playable.GetInputWeight(i);
            Frames.Add((playable.GetGraph().GetRootPlayable(0).GetTime(), weights, playerData));
        }
    }
}

/// <summary>A clip that resolves a scene object through the director's bindings when the graph is built.</summary>
public sealed class PointAtClip : PlayableAsset
{
    public ExposedReference<Transform> target;

    public override PlayableBehaviour? CreateBehaviour(PlayableGraph graph, GameObject owner)
    {
        EngineTest.Calls.Add("resolved:" + (target.Resolve(graph.GetResolver())?.name ?? "none"));
        return null;
    }
}

/// <summary>Receives the cut-scene's signals and messages.</summary>
public class CutsceneListener : ScriptBehaviour
{
    public void OnEnd() => EngineTest.Calls.Add("OnEnd");
    void Ping() => EngineTest.Calls.Add("Ping");
    void Pong() => EngineTest.Calls.Add("Pong");
}
