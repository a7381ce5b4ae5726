/*
 * Mutes the listed sources at start, waits, then raises them in step until each is back at the
 * volume it had.
 */
namespace Ostrevane;

/// <summary>Silences its audio sources at start and fades each back to its own volume after a wait.</summary>
public class AudioFadeInAfterTime : ScriptBehaviour
{
    public AudioSource[] targets = [];
    [NonSerialized] public List<(AudioSource source, float volume)> targetsWithStartingAudio = new();
    public float waitTime = 5f;
    public float fadeDuration = 2.5f;

    protected override void Start()
    {
        foreach (var t in targets)
        {
            if (!t.Alive()) continue;
            // The volume is read before it is zeroed because it is the target of the fade.
            targetsWithStartingAudio.Add((t, t.volume));
            t.volume = 0f;
        }
        StartRoutine(FadeIn());
    }

    IEnumerator FadeIn()
    {
        yield return Wait.Seconds(waitTime);
        float elapsed = 0f;
        while (elapsed < fadeDuration)
        {
            elapsed += Time.deltaTime;
            if (elapsed >= fadeDuration) break;
            foreach (var (source, volume) in targetsWithStartingAudio)
                if (source.Alive()) source.volume = Mathx.Lerp(0f, volume, elapsed / fadeDuration);
            yield return null;
        }
        // The loop breaks before writing a ratio of 1, so this pass sets the exact stored volumes.
        // With a fadeDuration of 0 it alone restores the sound, right after the wait.
        foreach (var (source, volume) in targetsWithStartingAudio)
            if (source.Alive()) source.volume = volume;
    }
}
