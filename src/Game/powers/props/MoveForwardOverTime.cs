/// <summary>Moves along its forward axis at <see cref="speed"/> units a second.</summary>
public class MoveForwardOverTime : ScriptBehaviour
{
    public float speed = 1f;

    protected override void Update() => transform.position += transform.forward * speed * Time.deltaTime;
}
