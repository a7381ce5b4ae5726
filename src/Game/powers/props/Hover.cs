namespace Ostrevane;

/// <summary>Bobs along its up axis about where it started.</summary>
public class Hover : ScriptBehaviour
{
    public float sinIntensity;
    [NonSerialized] public Vector3 startPosition;

    protected override void Start() => startPosition = transform.position;

    protected override void Update() =>
        transform.position = startPosition + transform.up * MathF.Sin(Time.time) * sinIntensity;
}
