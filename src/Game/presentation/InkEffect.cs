/*
 * Feeds each result back into the next image: the material draws into a temporary texture, which
 * is copied to the history buffer and the destination; lacking material or buffer, the image is
 * copied unchanged.
 */
using Mindpaw.Engine;

/// <summary>Ink-bleed feedback: each image is drawn through the material with the previous result as "_PrevFrame".</summary>
public class InkEffect : ScriptBehaviour, IImageEffect
{
    public RenderTexture? PreviousFrameBuffer;
    public Material? InkBleedMaterial;

    public void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        if (InkBleedMaterial is not { } m || PreviousFrameBuffer is not { } previous)
        {
            Graphics.Blit(source, destination);
            return;
        }
        // The material samples the previous result while drawing, so it cannot draw straight into
        // that buffer.
        var scratch = RenderTexture.GetTemporary(source.width, source.height);
        m.SetTexture("_PrevFrame", previous);
        Graphics.Blit(source, scratch, m);
        Graphics.Blit(scratch, previous);
        Graphics.Blit(scratch, destination);
        RenderTexture.ReleaseTemporary(scratch);
    }
}
