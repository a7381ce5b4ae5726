namespace Mindpaw.Engine.Timeline;

/// <summary>What a behaviour is told about the frame being processed.</summary>
public readonly struct FrameData
{
    internal FrameData(float weight, float deltaTime, FrameEvaluation evaluationType, bool seekOccurred)
    {
        this.weight = weight;
        this.deltaTime = deltaTime;
        this.evaluationType = evaluationType;
        this.seekOccurred = seekOccurred;
    }

    /// <summary>The clip's mixing weight (0 to 1) from its ease in and ease out; 1 for a track mixer.</summary>
    public float weight { get; }
    /// <summary>Timeline seconds advanced since the last frame (0 on the first frame of a play and after a time write).</summary>
    public float deltaTime { get; }
    public FrameEvaluation evaluationType { get; }
    /// <summary>The director's time was written since the last frame (a jump, not playback).</summary>
    public bool seekOccurred { get; }
}
