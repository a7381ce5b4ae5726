namespace Ostrevane;

/// <summary>A float written once at start into a renderer's materials that have the property.</summary>
public class InitialCompoundShaderFloatValueData
{
    public Renderer? target;
    [NonSerialized] public int[] materialsWithProperty = [];
    public string property = "_EmissionColor";
    public float value;
}
