namespace Ostrevane;

/// <summary>Names the actor that owns a preview tile.</summary>
public class HazzardSpriteOwnerDebug : ScriptBehaviour
{
    public GameObject? owner;
}
