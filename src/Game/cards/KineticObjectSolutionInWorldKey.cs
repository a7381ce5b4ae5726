namespace Corvella;

/// <summary>A drag step: the kinetic object is to stand at the target point.</summary>
public class KineticObjectSolutionInWorldKey : InWorldSolutionKey
{
    public Transform? targetObject;
    public Transform? targetPointTransform;

    public Transform? TargetTransform => targetObject;

    public Vector3 GetTargetPosition() => targetPointTransform.Alive() ? targetPointTransform.position : Vector3.Zero;

    public override bool KeyCompleted() =>
        targetObject.Alive() && targetPointTransform.Alive() && Vector3.Distance(targetObject.position, targetPointTransform.position) < 0.25f;
}
