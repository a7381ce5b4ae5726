namespace Corvella.Skins;

/// <summary>The skin catalogue; here only the equipped skin and its change event.</summary>
public class SkinController : ScriptBehaviour
{
    public static SkinController? instance { get; private set; }

    public SkinDefinition? currentSkin;
    public EngineEvent<SkinDefinition> onSkinUpdate = new();

    protected override void Awake() => instance = this;

    public void SetCurrentSkin(SkinDefinition skin)
    {
        currentSkin = skin;
        onSkinUpdate.Invoke(skin);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
