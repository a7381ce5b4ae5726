namespace Ostrevane.Performance.V2;

/// <summary>Limits and step of the adaptive render scale.</summary>
public class DynamicResolutionSettings : DataAsset
{
    public float minScale = 0.45f;
    public float maxScale = 1f;
    public float stepAmount = 0.01f;
}
