/// <summary>Turns by one of its rotation values each frame, picking another value at shrinking random intervals.</summary>
public class Rotate_Object : ScriptBehaviour
{
    const float ShortestInterval = 0.1f;

    public float speed;
    public Vector3[] Rotate_Value = [];
    public int valueChange;
    public float timer;
    public float timerMax = 10f;

    protected override void Update()
    {
        timer += Time.deltaTime;
        if (valueChange >= 0 && valueChange < Rotate_Value.Length)
            transform.localRotation = transform.localRotation * Quat.Euler(Rotate_Value[valueChange] * speed);
        if (timer < timerMax) return;
        if (Rotate_Value.Length > 0) valueChange = RandomRange.Range(0, Rotate_Value.Length);
        timerMax = RandomRange.Range(ShortestInterval, Math.Max(ShortestInterval, timerMax));
        timer = 0f;
    }
}
