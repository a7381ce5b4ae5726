namespace Ostrevane;

/// <summary>One kind of death and the voice-line cut-scenes it may play.</summary>
public class DeathTimelineData
{
    public EDeathType DeathType;
    public TimelineAsset?[] Timelines = [];
}
