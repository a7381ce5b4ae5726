using Mindpaw.Engine;

/// <summary>A lightning sprite on in the frames whose random draw from 0 to 10, floored, is a multiple of <see cref="divisor"/>.</summary>
public class LightningFlicker : ScriptBehaviour
{
    public int divisor = 3;
    [System.NonSerialized] public Renderer? rend;

    protected override void Start()
    {
        rend = GetComponent<Renderer>();
        if (rend) rend!.enabled = false;
    }

    /// <summary>Whether a draw shows the sprite; a divisor of 0 shows it only on a draw of 0.</summary>
    public static bool Shows(int draw, int divisor) => divisor == 0 ? draw == 0 : draw % divisor == 0;

    protected override void Update()
    {
        if (!rend) return;
        int r = (int)System.MathF.Floor(RandomRange.Range(0f, 10f));
        rend!.enabled = Shows(r, divisor);
    }
}
