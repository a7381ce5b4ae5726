namespace Ostrevane;

/// <summary>A colour written once at start into a renderer's materials that have the property.</summary>
public class InitialCompoundShaderColorValueData
{
    public Renderer? target;
    [NonSerialized] public int[] materialsWithProperty = [];
    public string property = "_EmissionColor";
    public Color startColor = Color.black;
}
