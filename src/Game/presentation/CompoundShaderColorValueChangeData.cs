namespace Ostrevane;

/// <summary>A colour property of a renderer's materials blended between two colours along a curve.</summary>
public class CompoundShaderColorValueChangeData
{
    public Renderer? target;
    [NonSerialized] public int[] materialsWithProperty = [];
    public string property = "_EmissionColor";
    public AnimationCurve animCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public Color startColor = Color.black;
    public Color endColor = Color.white;
    [NonSerialized] public float duration;
}
