namespace Corvella.Skins;

/// <summary>The skin catalogue; here only the equipped skin and its change notice.</summary>
public class SkinController : ScriptBehaviour
{
    public SkinDefinition? currentSkin;
    public EngineEvent<SkinDefinition> onSkinUpdate = new();

    public static SkinController? instance => Singleton<SkinController>.Instance;

    protected override void Awake() => Singleton<SkinController>.Set(this);
}
