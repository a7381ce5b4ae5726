namespace Ostrevane;

/// <summary>Picks the materials a shader-value component drives.</summary>
static class ShaderMaterials
{
    /// <summary>The renderer's own material instances that have <paramref name="property"/>, in material order.</summary>
    public static List<Material> WithProperty(Renderer? renderer, string property)
    {
        var list = new List<Material>();
        if (renderer is null || !renderer) return list;
        foreach (var m in renderer.materials) if (m is not null && m.HasProperty(property)) list.Add(m);
        return list;
    }
}
