/*
 * Writes startParam to the matching materials when a world turn starts and endParam when it stops.
 * Start collects the materials and then subscribes to the level, whose two events cause the
 * writes, so nothing is written before the first turn. OnDestroy takes both handlers off again.
 */
using Mindpaw.Engine;
using Ostrevane;

/// <summary>Shows one shader value from the start of each world turn and another from its end; no undo step.</summary>
public class AnimateShaderPropertyOnWorldTurn : ScriptBehaviour
{
    public string shaderParameter = "";
    public float startParam;
    public float endParam;
    [System.NonSerialized] public Renderer? renderer_;
    [System.NonSerialized] public System.Collections.Generic.List<Material> shaderParams = new();
    [System.NonSerialized] LevelManager? _level;

    protected override void Start()
    {
        renderer_ = GetComponent<Renderer>();
        shaderParams = ShaderMaterials.WithProperty(renderer_, shaderParameter);
        // Kept in a field so that OnDestroy unsubscribes from the same instance; with no level
        // neither happens.
        _level = LevelManager.Instance;
        if (_level is null) return;
        _level.OnWorldTurnStart += TurnStarted;
        _level.OnWorldTurnStop += TurnEnded;
    }

    protected override void OnDestroy()
    {
        if (_level is null) return;
        _level.OnWorldTurnStart -= TurnStarted;
        _level.OnWorldTurnStop -= TurnEnded;
    }

    void TurnStarted() => Write(startParam);
    void TurnEnded() => Write(endParam);

    void Write(float value)
    {
        foreach (var m in shaderParams) m.SetFloat(shaderParameter, value);
    }
}
