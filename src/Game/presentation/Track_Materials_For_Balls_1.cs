/*
 * Copies an object's world position into a material property every frame, for a shader to read.
 */
namespace Ostrevane;

/// <summary>Hands an object's world position to a material each frame.</summary>
public class Track_Materials_For_Balls_1 : ScriptBehaviour
{
    /// <summary>
    /// Must match the shader's property name letter for letter, spelling included, or the position
    /// does not reach it.
    /// </summary>
    public const string PositionProperty = "_Object_Postion_1";

    [NonSerialized] public Vector4 PostionPlayer;
    public GameObject? PlayerPoz;
    public Material? PostionShader;

    protected override void Update()
    {
        if (!PlayerPoz || PostionShader is null) return;
        var p = PlayerPoz!.transform.position;
        PostionPlayer = new Vector4(p, 0f);
        PostionShader.SetVector(PositionProperty, PostionPlayer);
    }
}
