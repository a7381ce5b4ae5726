namespace Ostrevane;

/// <summary>Each tap shows the next texture of the list (wrapping) in every material of its renderer that has the property.</summary>
public class WSICycleTexture : WorldSpaceInteraction
{
    public Texture?[] m_texturesToCycle = [];
    [NonSerialized] public int currentTexture;
    public string m_textureName = "_MainTex";
    [NonSerialized] public Renderer? rend;

    protected override void Start() => rend = GetComponent<Renderer>();

    public override void Trigger()
    {
        if (IsEmpty(m_texturesToCycle.Length, "textures to cycle")) return;
        currentTexture = (currentTexture + 1) % m_texturesToCycle.Length;
        if (!rend) return;
        foreach (var m in rend!.materials)
            if (m is not null && m.HasProperty(m_textureName)) m.SetTexture(m_textureName, m_texturesToCycle[currentTexture]);
    }
}
