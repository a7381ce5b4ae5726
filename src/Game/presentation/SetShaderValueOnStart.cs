namespace Ostrevane;

/// <summary>When it wakes, writes a float into every shared material of its renderer that has the property (every user of those materials sees it).</summary>
public class SetShaderValueOnStart : ScriptBehaviour
{
    public string m_shaderProperty = "";
    [NonSerialized] public MeshRenderer? m_renderer;
    [NonSerialized] public List<Material> mat = new();
    public float shaderValue;

    protected override void Awake()
    {
        m_renderer = GetComponent<MeshRenderer>();
        mat.Clear();
        if (!m_renderer) return;
        foreach (var m in m_renderer!.sharedMaterials)
            if (m is not null && m.HasProperty(m_shaderProperty)) mat.Add(m);
        foreach (var m in mat) m.SetFloat(m_shaderProperty, shaderValue);
    }
}
