/// <summary>
/// Sounds fired by animation events on an animated model: a named event, the cue of this component, or "FootStep",
/// which plays the footstep of the surface the cat stands on.
/// </summary>
public class FmodAnimNotify : ScriptBehaviour
{
    public const string FootStep = "FootStep";

    public List<string> FMOD_FootStepSounds = new();
    public string FMODSoundCue = "";
    [NonSerialized] public Player? player;
    public Transform? targetTransform;
    public Vector3 offset;
    public bool useAttached;
    public bool overrideAnim;
    public EngineEvent onOverrrideAnim = new();
    [NonSerialized] readonly HashSet<int> _warnedSurfaces = new();

    protected override void Awake()
    {
        if (!targetTransform.Alive()) targetTransform = transform;
    }

    protected override void Start() => player = GetComponentInParent<Player>();

    public void PlaySound(string path)
    {
        if (path == FootStep)
        {
            int surface = (player.OrNull() ?? Player.Instance)?.CurrentSurface ?? 0;
            if (surface < 0 || surface >= FMOD_FootStepSounds.Count || string.IsNullOrEmpty(FMOD_FootStepSounds[surface]))
            {
                // a level that uses a surface this list lacks stays silent, noted once per surface
                if (_warnedSurfaces.Add(surface)) Log.Warning($"FmodAnimNotify on '{name}': no footstep for surface {surface}");
                return;
            }
            path = FMOD_FootStepSounds[surface];
        }
        if (overrideAnim)
        {
            onOverrrideAnim.Invoke();
            return;
        }
        var target = targetTransform.Alive() ? targetTransform : transform;
        if (useAttached) AudioSystem.PlayOneShotAttached(path, target.gameObject);
        else AudioSystem.PlayOneShot(path, target.position);
    }

    public void PlayFMODSound()
    {
        if (string.IsNullOrEmpty(FMODSoundCue)) return;
        var target = targetTransform.Alive() ? targetTransform : transform;
        AudioSystem.PlayOneShot(FMODSoundCue, target.position + offset);
    }

    public void PlayFMODSoundWithTransform(Transform t)
    {
        if (!string.IsNullOrEmpty(FMODSoundCue) && t.Alive()) AudioSystem.PlayOneShot(FMODSoundCue, t.position);
    }

    public void PlayFMODSoundWithStringAndTransform(string path, Transform t)
    {
        if (!string.IsNullOrEmpty(path) && t.Alive()) AudioSystem.PlayOneShot(path, t.position);
    }
}
