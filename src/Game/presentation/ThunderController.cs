/*
 * Runs an endless thunder and lightning loop. Start collects the lights and the clip length once,
 * then Cycle repeats pause, sound, rise, hold and fall, driving the lights through SetLights. It
 * keeps count of the time since the sound began, so the next pause starts only after the clip's
 * length has passed.
 */
namespace Ostrevane;

/// <summary>Thunder and lightning: after a random pause the thunder plays, the lights flash up, hold and fade, and the sound runs out.</summary>
public class ThunderController : ScriptBehaviour
{
    public AudioSource? thunderAudio;
    [NonSerialized] public Light[] lights = [];
    public float thunderStartDelayMin = 4f, thunderStartDelayMax = 8f;
    public float lightingAudioCompensationtime;
    [NonSerialized] public float clipDuration;
    public float lightingFlashDuration = 0.2f;
    public float maxLightingFlashIntensity = 2f;
    public float startUpDuration = 0.5f;
    public float lightingFalloffDuration = 1f;

    protected override void Start()
    {
        // Takes only lights active at this moment; ones switched on later are not driven.
        lights = GetComponentsInChildren<Light>(false);
        // Without a clip the length is 0, and the closing wait in Cycle is skipped.
        clipDuration = thunderAudio?.clip?.length ?? 0f;
        StartRoutine(Cycle());
    }

    void SetLights(float intensity)
    {
        foreach (var l in lights) if (l) l.intensity = intensity;
    }

    IEnumerator Cycle()
    {
        while (true)
        {
            yield return Wait.Seconds(RandomRange.Range(thunderStartDelayMin, thunderStartDelayMax));
            float elapsed = 0f;
            GetComponent<AudioEventEmitter>()?.Play();
            yield return Wait.Seconds(lightingAudioCompensationtime);
            elapsed += lightingAudioCompensationtime;
            for (float t = 0f; t < startUpDuration;)
            {
                // Time advances before the lights are set, so the last pass reaches a ratio of at
                // least 1 and does not stop short of the peak.
                t += Time.deltaTime;
                SetLights(Mathx.Lerp(0f, maxLightingFlashIntensity, t / startUpDuration));
                yield return null;
            }
            elapsed += startUpDuration;
            yield return Wait.Seconds(lightingFlashDuration);
            elapsed += lightingFlashDuration;
            for (float t = 0f; t < lightingFalloffDuration;)
            {
                t += Time.deltaTime;
                SetLights(Mathx.Lerp(maxLightingFlashIntensity, 0f, t / lightingFalloffDuration));
                yield return null;
            }
            elapsed += lightingFalloffDuration;
            // The default phases add up to 0.5 + 0.2 + 1 = 1.7 seconds, so a clip of 6 seconds
            // leaves about 4.3 to wait.
            while (elapsed < clipDuration)
            {
                elapsed += Time.deltaTime;
                yield return null;
            }
        }
    }
}
