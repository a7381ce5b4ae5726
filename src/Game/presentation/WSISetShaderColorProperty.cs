/*
 * Start reads the colours of one main slot and of a list of further slots, and Trigger flips a
 * flag and writes either those colours or the new one to the same slots. Slot returns null for a
 * missing renderer or an index out of range, which turns that write into no action.
 */
namespace Ostrevane;

/// <summary>Each tap swaps a colour property between the colours read at start and a new colour; the first tap sets the new one.</summary>
public class WSISetShaderColorProperty : WorldSpaceInteraction
{
    public Renderer? m_target;
    public int m_materialIndex;
    public int[] m_materialIndicies = [];
    public string m_property = "_EmissionColor";
    public Color m_newColor = Color.white;
    [NonSerialized] public Color m_originalColor;
    [NonSerialized] public Color[] m_originalColors = [];
    [NonSerialized] public bool usingOriginalColor = true;

    protected override void Start()
    {
        m_originalColor = Slot(m_materialIndex)?.GetColor(m_property) ?? Color.black;
        // Black fills in for a missing slot, so entry i here still belongs to entry i of
        // m_materialIndicies when Trigger pairs them.
        m_originalColors = m_materialIndicies.Select(i => Slot(i)?.GetColor(m_property) ?? Color.black).ToArray();
    }

    public override void Trigger()
    {
        usingOriginalColor = !usingOriginalColor;
        Slot(m_materialIndex)?.SetColor(m_property, usingOriginalColor ? m_originalColor : m_newColor);
        for (int i = 0; i < m_materialIndicies.Length; i++)
            Slot(m_materialIndicies[i])?.SetColor(m_property, usingOriginalColor ? m_originalColors[i] : m_newColor);
    }

    Material? Slot(int index)
    {
        if (!m_target) return null;
        var mats = m_target!.materials;
        return index >= 0 && index < mats.Length ? mats[index] : null;
    }
}
