namespace Ostrevane;

/// <summary>Sets a shader value on its renderer's own materials while a rewind runs, and back after it.</summary>
public class ToggleShaderValueOnRewind : ScriptBehaviour
{
    public string shaderParameter = "";
    public float rewindParam = 1f;
    public float normalParam;
    [NonSerialized] public Renderer? renderer_;
    [NonSerialized] public List<Material> shaderParams = new();

    protected override void Start()
    {
        renderer_ = GetComponent<Renderer>();
        shaderParams = ShaderMaterials.WithProperty(renderer_, shaderParameter);
    }

    public void OnRewindStart()
    {
        foreach (var m in shaderParams) m.SetFloat(shaderParameter, rewindParam);
    }

    public void OnRewindStop()
    {
        foreach (var m in shaderParams) m.SetFloat(shaderParameter, normalParam);
    }
}
