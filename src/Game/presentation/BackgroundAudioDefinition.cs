namespace Ostrevane;

/// <summary>One piece of music: its audio event path.</summary>
[Serializable]
[ShortForm("FMOD_Event")]
public class BackgroundAudioDefinition
{
    public string FMOD_Event = "";
}
