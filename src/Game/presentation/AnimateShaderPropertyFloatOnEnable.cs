namespace Ostrevane;

/// <summary>Plays a float shader property along its curve each time it is switched on (backwards when <see cref="reversed"/>).</summary>
public class AnimateShaderPropertyFloatOnEnable : ScriptBehaviour
{
    public bool reversed;
}
