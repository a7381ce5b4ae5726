namespace Ostrevane;

/// <summary>The level's background pass under the camera rig: "_Bloom_Out" (1 normal) and "_Death_In" (1 full death look).</summary>
public class BackgroundPostProcessingBehaviour : ScriptBehaviour
{
    public Material? material;
}
