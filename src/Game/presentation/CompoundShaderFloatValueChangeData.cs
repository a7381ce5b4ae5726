namespace Ostrevane;

/// <summary>A float property of a renderer's materials played along a curve.</summary>
public class CompoundShaderFloatValueChangeData
{
    public Renderer? target;
    [NonSerialized] public int[] materialsWithProperty = [];
    public string property = "_EmissionColor";
    public AnimationCurve animCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    [NonSerialized] public float duration;
}
