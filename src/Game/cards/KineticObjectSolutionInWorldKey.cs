namespace Corvella;

/// <summary>A kinetic drag step: done once the object is within 0.25 of its point.</summary>
public class KineticObjectSolutionInWorldKey : InWorldSolutionKey
{
    public const float Reach = 0.25f;

    public Transform? targetObject;
    public Transform? targetPointTransform;

    public Transform? TargetTransform => targetObject;
    public Vector3 GetTargetPosition() => targetPointTransform.Alive() ? targetPointTransform.position : Vector3.Zero;

    public override bool KeyCompleted() =>
        targetObject.Alive() && targetPointTransform.Alive() && Vector3.Distance(targetObject.position, targetPointTransform.position) < Reach;
}
