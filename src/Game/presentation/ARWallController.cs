namespace Corvella.AR;

/// <summary>Turns its object to face <see cref="arCamera"/> every frame.</summary>
public class ARWallController : ScriptBehaviour
{
    public Transform? arCamera;

    protected override void Update()
    {
        if (arCamera.Alive()) transform.rotation = Quat.LookRotation(arCamera.position - transform.position, Vector3.UnitY);
    }
}
