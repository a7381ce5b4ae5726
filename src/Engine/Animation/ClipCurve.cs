namespace Mindpaw.Engine;

/// <summary>
/// One animated value of a clip: a child path relative to the animated object ("" for the object itself,
/// "Body/Head" for a grandchild) and a property ("localPosition.x", "localEulerAngles.z", "localScale.y",
/// "material._Alpha", "material._Color.r").
/// </summary>
[Serializable]
public sealed class ClipCurve
{
    public string path = "";
    public string property = "";
    public AnimationCurve curve = new();
}
