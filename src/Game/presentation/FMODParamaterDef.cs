namespace Corvella.Audio;

/// <summary>One music parameter setting: name, value, and whether to move there over a duration.</summary>
[Serializable]
public class FMODParamaterDef
{
    public string parameter = "";
    public float value;
    public bool lerp;
    public float lerpDuration;
}
