namespace Ostrevane;

/// <summary>Material slot writes shared by the material-swapping reactions.</summary>
public static class MaterialSlots
{
    /// <summary>Puts <paramref name="material"/> into slot <paramref name="index"/> of the renderer's materials; a slot it lacks is left alone.</summary>
    public static void Put(Renderer? renderer, int index, Material? material)
    {
        if (!renderer) return;
        var slots = renderer!.sharedMaterials;
        if (index < 0 || index >= slots.Length) return;
        slots[index] = material;
        renderer.sharedMaterials = slots;
    }

    /// <summary>Indices, ascending, of the renderer's materials that have <paramref name="property"/>.</summary>
    public static int[] WithProperty(Renderer? renderer, string property)
    {
        if (!renderer) return [];
        var found = new List<int>();
        var mats = renderer!.sharedMaterials;
        for (int i = 0; i < mats.Length; i++)
            if (mats[i] is { } m && m.HasProperty(property)) found.Add(i);
        return found.ToArray();
    }
}
