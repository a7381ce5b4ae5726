namespace Ostrevane.StandIns;

/// <summary>
/// Stand-in for an audio middleware event instance until the audio engine lands: it records
/// whether it plays, so callers and tests see the state. <see cref="Create"/> is the factory to rewire.
/// </summary>
public sealed class AudioEventInstance
{
    public string path { get; }
    public bool IsPlaying { get; private set; }
    public bool Released { get; private set; }

    AudioEventInstance(string path) { this.path = path; }

    public static AudioEventInstance Create(string path) => new(path);

    public bool isValid() => !Released;
    public void start() { if (!Released) IsPlaying = true; }
    public void stop(bool immediate) => IsPlaying = false;
    public void release() { IsPlaying = false; Released = true; }
}
