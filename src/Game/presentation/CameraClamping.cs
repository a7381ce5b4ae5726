namespace Ostrevane;

/// <summary>Limits the rig's yaw to [<see cref="startAngle"/> + x, <see cref="startAngle"/> + y] of <see cref="movementRange"/>.</summary>
public class CameraClamping : ScriptBehaviour
{
    public Vector2 movementRange = new(0f, 360f);
    [NonSerialized] public float startAngle;

    // what the editor does whenever the values change: a turned clamping object is put back to no yaw
    protected override void Awake()
    {
        float yaw = transform.eulerAngles.Y;
        if (MathF.Abs(Mathx.DeltaAngle(0f, yaw)) > 0.01f) transform.rotation = Quaternion.Identity;
    }

    protected override void Start() => startAngle = transform.eulerAngles.Y;
}
