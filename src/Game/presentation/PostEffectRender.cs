namespace Ostrevane;

/// <summary>While enabled, each rendered camera image is drawn through <see cref="material"/>.</summary>
public class PostEffectRender : ScriptBehaviour
{
    public Material? material;
}
