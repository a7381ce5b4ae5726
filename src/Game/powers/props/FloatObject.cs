namespace Ostrevane;

/// <summary>Drifts along its own axes, each at a steady rate plus a swing.</summary>
public class FloatObject : ScriptBehaviour
{
    public float horizontalAmount;
    public float verticalAmount;
    public float forwardAmount;
    public float horizontalSin;
    public float verticalSin;
    public float forwardSin;

    protected override void Update()
    {
        float s = MathF.Sin(Time.time), dt = Time.deltaTime;
        transform.position += (transform.right * (horizontalAmount + s * horizontalSin)
            + transform.up * (verticalAmount + s * verticalSin)
            + transform.forward * (forwardAmount + s * forwardSin)) * dt;
    }
}
