namespace Ostrevane;

/// <summary>Interface component that plays a colour animation while enabled.</summary>
public class AnimateImageColorOnEnable : ScriptBehaviour
{
}
