namespace Ostrevane;

/// <summary>Writes authored colours into its renderer's own materials when its object is enabled and others when disabled.</summary>
public class SetShaderValuesOnGameObjectState : ScriptBehaviour
{
    /// <summary>A colour property and the value it takes.</summary>
    public class ColorVals
    {
        public string keyName = "_Color";
        public Color value = Color.white;
    }

    public List<ColorVals> colorValuesOnEnable = new();
    public List<ColorVals> colorValuesOnDisable = new();
    [NonSerialized] public Renderer? targetRenderer;

    protected override void Awake() => targetRenderer = GetComponentInChildren<Renderer>();

    protected override void OnEnable() => Write(colorValuesOnEnable);
    protected override void OnDisable() => Write(colorValuesOnDisable);

    void Write(List<ColorVals> values)
    {
        if (!targetRenderer) return;
        foreach (var m in targetRenderer!.materials)
        {
            if (m is null) continue;
            foreach (var v in values)
                if (m.HasProperty(v.keyName)) m.SetColor(v.keyName, v.value);
        }
    }
}
