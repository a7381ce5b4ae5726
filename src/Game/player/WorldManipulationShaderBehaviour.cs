/// <summary>Plays a curve on one float shader property of every material under its object.</summary>
public class WorldManipulationShaderBehaviour : ScriptBehaviour
{
    public string shaderProperty = "";
    /// <summary>Its last key's time is the animation's length.</summary>
    public AnimationCurve? shaderCurve;
    [NonSerialized] public List<Material> mats = new();
    public bool complete;
    /// <summary>Marks the behaviour complete after its first default animation.</summary>
    public bool oneUse;

    public bool Complete => complete;

    protected override void Start() => CollectMaterials();

    void CollectMaterials()
    {
        mats.Clear();
        foreach (var r in GetComponentsInChildren<Renderer>(true))
            foreach (var m in r.materials)
                if (m is not null) mats.Add(m);
    }

    /// <summary>Plays its own curve on its own property.</summary>
    public void Execute()
    {
        if (shaderCurve is { } curve) StartRoutine(Play(curve, shaderProperty, true));
    }

    /// <summary>Plays <paramref name="intensity"/> on <paramref name="property"/>; marks nothing at the end.</summary>
    public void Execute(AnimationCurve intensity, string property) => StartRoutine(Play(intensity, property, false));

    IEnumerator Play(AnimationCurve curve, string property, bool isDefault)
    {
        if (mats.Count == 0) CollectMaterials();
        float length = curve.LastKeyTime, timer = 0f;
        while (timer < length)
        {
            timer += Time.deltaTime;
            float v = curve.Evaluate(Math.Min(timer, length));
            foreach (var m in mats)
                if (m.HasProperty(property)) m.SetFloat(property, v);
            yield return null;
        }
        if (isDefault && oneUse) complete = true;
    }
}
