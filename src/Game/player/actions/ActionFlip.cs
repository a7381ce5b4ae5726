namespace Ostrevane;

/// <summary>Authored marker on card objects; it has no behaviour.</summary>
public class ActionFlip : ScriptBehaviour
{
}
