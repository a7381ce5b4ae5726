namespace Mindpaw.Engine;

/// <summary>A mesh renderer standing in for a skinned character mesh; poses come from moving its bone transforms.</summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    public Transform? rootBone;
    public Transform[] bones = [];
}
