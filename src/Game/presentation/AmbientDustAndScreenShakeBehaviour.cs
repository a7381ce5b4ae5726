/*
 * Runs an endless loop, started on enable, that fires one burst, waits a random time and repeats.
 * Each burst plays one definition's particles, shakes the camera by that definition's intensity
 * and starts the shared rumble, which exists only when an event path is set.
 */
namespace Ostrevane;

/// <summary>Dust bursts with a small screen shake and a rumble at random intervals.</summary>
public class AmbientDustAndScreenShakeBehaviour : ScriptBehaviour
{
    [Serializable]
    public class Definition
    {
        public ParticleSystem? particleSystem;
        public float ScreenShakeIntensity;
    }

    public float randomTimeMin = 2.5f, randomTimeMax = 5f;
    public Definition[] definitions = [];
    public int initialDefinitionToPlay = -1;
    [NonSerialized] public bool playedInitial;
    public string rumbleEvent = "";
    [NonSerialized] public EventInstance rumble;
    [NonSerialized] public RoutineHandle _handle;

    protected override void OnEnable()
    {
        if (!string.IsNullOrEmpty(rumbleEvent)) rumble = AudioSystem.CreateInstance(rumbleEvent);
        _handle = StartRoutine(Bursts());
    }

    protected override void OnDestroy()
    {
        StopRoutine(_handle);
        if (rumble.IsValid) rumble.Release();
    }

    IEnumerator Bursts()
    {
        while (true)
        {
            DoAction();
            yield return Wait.Seconds(RandomRange.Range(randomTimeMin, randomTimeMax));
        }
    }

    public void DoAction()
    {
        // Without definitions the shake and the rumble are skipped too, while the loop goes on
        // waiting.
        if (definitions.Length == 0) return;
        int index = RandomRange.Range(0, definitions.Length);
        // A non-negative initialDefinitionToPlay replaces the random pick once, capped at the last
        // entry: 7 with three definitions gives index 2. The flag is not reset on enable, so later
        // bursts stay random.
        if (!playedInitial && initialDefinitionToPlay >= 0)
        {
            index = Math.Min(initialDefinitionToPlay, definitions.Length - 1);
            playedInitial = true;
        }
        var burst = definitions[index];
        burst.particleSystem.OrNull()?.Play(true);
        CameraController.Instance?.Shake(burst.ScreenShakeIntensity, false);
        if (rumble.IsValid) rumble.Start();
    }
}
