namespace Ostrevane;

/// <summary>One music parameter setting: set at once, or glide over <see cref="lerpDuration"/> seconds.</summary>
public struct FMODParamaterDef
{
    public string parameter;
    public float value;
    public bool lerp;
    public float lerpDuration;

    public FMODParamaterDef(string parameter, float value, bool lerp, float lerpDuration)
    {
        this.parameter = parameter;
        this.value = value;
        this.lerp = lerp;
        this.lerpDuration = lerpDuration;
    }
}
