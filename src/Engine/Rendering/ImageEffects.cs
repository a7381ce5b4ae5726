namespace Mindpaw.Engine;

/// <summary>The full-screen passes a camera runs after it draws.</summary>
public static class ImageEffects
{
    /// <summary>
    /// The camera object's enabled <see cref="IImageEffect"/> behaviours that change the image this frame, in
    /// component order.
    /// </summary>
    public static void For(Camera camera, List<IImageEffect> into)
    {
        into.Clear();
        var components = camera.gameObject._components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IImageEffect { changesImage: true } e and Behaviour { isActiveAndEnabled: true }) into.Add(e);
    }

    /// <summary>The camera object's enabled <see cref="ICameraCallbacks"/> behaviours, in component order.</summary>
    public static void Callbacks(Camera camera, List<ICameraCallbacks> into)
    {
        into.Clear();
        var components = camera.gameObject._components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ICameraCallbacks c and Behaviour { isActiveAndEnabled: true }) into.Add(c);
    }

    /// <summary>
    /// Runs the passes over <paramref name="image"/> in place: each pass reads the previous result and the last
    /// writes back into <paramref name="image"/>. A pass that throws is logged and skipped (its input goes on).
    /// </summary>
    public static void Run(IReadOnlyList<IImageEffect> effects, RenderTexture image)
    {
        if (effects.Count == 0) return;
        // the first pass reads the image itself unless it also has to write it
        var src = image;
        if (effects.Count == 1)
        {
            src = RenderTexture.GetTemporary(image.width, image.height);
            Graphics.Blit(image, src);
        }
        for (int i = 0; i < effects.Count; i++)
        {
            bool last = i == effects.Count - 1;
            var dst = last ? image : RenderTexture.GetTemporary(image.width, image.height);
            try { effects[i].OnRenderImage(src, dst); }
            catch (Exception e)
            {
                World.Fault(e, $"{effects[i].GetType().Name}.OnRenderImage");
                Graphics.Blit(src, dst);
            }
            RenderTexture.ReleaseTemporary(src);
            src = dst;
        }
    }
}
