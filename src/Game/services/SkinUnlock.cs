namespace Corvella.Skins;

/// <summary>Unlocks its skin when a scene or cut-scene event calls <see cref="UnlockSkin"/>.</summary>
public class SkinUnlock : ScriptBehaviour
{
    public SkinDefinition? definition;

    public void UnlockSkin() => SkinController.Instance?.TryUnlockNewSkin(definition);
}
