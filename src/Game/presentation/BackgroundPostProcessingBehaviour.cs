namespace Ostrevane;

/// <summary>The background pass under the camera rig; its material carries the psychic, power and death looks.</summary>
public class BackgroundPostProcessingBehaviour : CustomPostProcessing
{
    public const string BloomOut = "_BloomOut";
}
