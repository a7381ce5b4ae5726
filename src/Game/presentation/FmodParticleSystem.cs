/*
 * Counts scaled frame time in a coroutine while the particle system on the same object plays, and
 * fires a one-shot at the object's position each time the count reaches the main duration. That
 * duration is read once, in Awake, before Start launches the loop.
 */
namespace Corvella.Audio;

/// <summary>Plays a sound once per completed cycle of the particle system on its object.</summary>
public class FmodParticleSystem : ScriptBehaviour
{
    [NonSerialized] public ParticleSystem? particleSystem;
    public string particleStartEventName = "";
    [NonSerialized] public float duration;

    protected override void Awake()
    {
        particleSystem = GetComponent<ParticleSystem>();
        duration = particleSystem.OrNull()?.main.duration ?? 0f;
    }

    protected override void Start() => StartRoutine(Cycle());

    IEnumerator Cycle()
    {
        float timer = 0f;
        while (true)
        {
            if (particleSystem.Alive() && particleSystem.isPlaying && !particleSystem.isPaused && !particleSystem.isStopped)
            {
                timer += Time.deltaTime;
                if (timer >= duration)
                {
                    // Overshoot is dropped: with a duration of 1 and frames of 0.3, the sound
                    // comes at 1.2 and counting restarts from 0.
                    timer = 0f;
                    PlayStartFmodSound();
                }
            }
            yield return null;
        }
    }

    public void PlayStartFmodSound()
    {
        if (!string.IsNullOrEmpty(particleStartEventName)) AudioSystem.PlayOneShot(particleStartEventName, transform.position);
    }
}
