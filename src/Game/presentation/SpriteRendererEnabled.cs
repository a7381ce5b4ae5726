/*
 * Fades a sprite's colour over time. OnEnable and Hide both go through Fade, which keeps one Run
 * routine alive at a time, since every run writes the same time field and sprite.
 */
namespace Ostrevane;

/// <summary>Fades its sprite in when enabled and out on <see cref="Hide"/>; a new fade replaces the one running.</summary>
public class SpriteRendererEnabled : ScriptBehaviour
{
    [NonSerialized] public SpriteRenderer? rend;
    [NonSerialized] public float time;
    public float fadeDuration = 1.5f;
    public Color visible = new(1f, 1f, 1f, 1f);
    public Color hidden = new(1f, 1f, 1f, 0f);
    [NonSerialized] RoutineHandle _fade;

    protected override void OnEnable()
    {
        rend = GetComponent<SpriteRenderer>();
        Fade(hidden, visible);
    }

    public void Hide() => Fade(visible, hidden);

    void Fade(Color from, Color to)
    {
        StopRoutine(_fade);
        _fade = StartRoutine(Run(from, to));
    }

    IEnumerator Run(Color from, Color to)
    {
        time = 0f;
        while (time < fadeDuration)
        {
            time += Time.deltaTime;
            // The last step usually overshoots, so the ratio is capped: 1.52 / 1.5 becomes 1 and
            // the fade ends exactly on its target colour.
            if (rend.Alive()) rend.color = Color.Lerp(from, to, Math.Min(1f, time / fadeDuration));
            yield return null;
        }
    }
}
