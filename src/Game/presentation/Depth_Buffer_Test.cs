using Mindpaw.Engine;

/// <summary>Makes the main camera keep a depth image from the start.</summary>
public class Depth_Buffer_Test : ScriptBehaviour
{
    protected override void Start()
    {
        if (Camera.main is { } main) main.depthTextureMode = DepthTextureMode.Depth;
    }
}
