namespace Ostrevane;

/// <summary>The voice-line cut-scenes of each kind of death; entries naming the same kind pool their lines.</summary>
public class DeathDataScriptable : DataAsset
{
    public DeathTimelineData[] deathLines = [];

    public DeathTimelineData[] DeathLines => deathLines;
}
