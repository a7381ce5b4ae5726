namespace Corvella.Skins;

/// <summary>The skin catalogue; here only the equipped skin and its change notice.</summary>
public class SkinController : ScriptBehaviour
{
    static SkinController? _instance;

    public SkinDefinition? currentSkin;
    public EngineEvent<SkinDefinition> onSkinUpdate = new();

    public static SkinController? instance => _instance.OrNull();

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
