namespace Ostrevane;

/// <summary>Each tap puts the next material of the list (wrapping) into one slot of its renderer.</summary>
public class WSICycleMaterials : WorldSpaceInteraction
{
    public int targetMaterialIndex;
    public Material?[] m_materials = [];
    [NonSerialized] public Renderer? rend;
    [NonSerialized] public int m_currentMaterial;

    protected override void Start() => rend = GetComponent<Renderer>();

    public override void Trigger()
    {
        if (IsEmpty(m_materials.Length, "materials to cycle")) return;
        m_currentMaterial = (m_currentMaterial + 1) % m_materials.Length;
        MaterialSlots.Put(rend, targetMaterialIndex, m_materials[m_currentMaterial]);
    }
}
