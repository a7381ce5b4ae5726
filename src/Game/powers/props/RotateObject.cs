namespace Corvella;

/// <summary>Spins about <see cref="axis"/> at <see cref="degreesPerSecond"/>.</summary>
public class RotateObject : ScriptBehaviour
{
    public Vector3 axis = Vector3.UnitY;
    public float degreesPerSecond;

    protected override void Update() =>
        transform.rotation = transform.rotation * Quat.Euler(axis * degreesPerSecond * Time.deltaTime);
}
