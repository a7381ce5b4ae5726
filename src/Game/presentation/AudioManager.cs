namespace Ostrevane;

/// <summary>The music service; here only the parameter hand-over, recorded by name.</summary>
public class AudioManager : ScriptBehaviour
{
    static AudioManager? _instance;

    /// <summary>The last value handed over for each music parameter.</summary>
    public readonly Dictionary<string, float> parameters = new();

    public static AudioManager? Instance
    {
        get
        {
            if (!_instance) _instance = FindFirstObjectByType<AudioManager>();
            return _instance.OrNull();
        }
    }

    protected override void Awake() => _instance = this;

    public void SetFMODEventParameters(List<FMODParamaterDef> defs)
    {
        foreach (var d in defs) parameters[d.parameter] = d.value;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
