/*
 * Plays clips through SourceVoice records kept in AudioSystem.SourceVoices, a list shared between
 * sources. Play, PlayOneShot and Stop add records or set flags on them; UpdateVoices, called from
 * AudioSystem.Update, then advances their time, passes their state to the backend and drops the
 * finished ones. A source refers directly to its main voice only, so its one-shots are reached
 * through the shared list.
 */
namespace Mindpaw.Engine.Audio;

/// <summary>
/// Plays <see cref="AudioClip"/>s outside the event system (typing clicks, hums, a thunder clip). Volume is scaled by
/// <see cref="mixer"/>'s value <see cref="mixerVolumeParameter"/> when set. Plays on enable when <see cref="playOnAwake"/>;
/// stops when disabled or destroyed. Time is unscaled.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool mute;
    public bool playOnAwake = true;
    public AudioMixer? mixer;
    public string mixerVolumeParameter = "";

    SourceVoice? _main;

    /// <summary>The main clip is playing (not paused).</summary>
    public bool isPlaying => _main is { Paused: false };
    /// <summary>Seconds into the main clip.</summary>
    public float time => _main?.Elapsed ?? 0f;

    public void Play()
    {
        // Runs before the checks, so the old clip ends even when there is nothing new to start.
        Stop();
        if (clip is null || !isActiveAndEnabled) return;
        _main = Start(clip, 1f, loop);
    }

    public void Stop()
    {
        if (_main is null) return;
        // Only marks the voice; the next UpdateVoices silences it in the backend and removes it.
        _main.Done = true;
        _main = null;
    }

    public void Pause() { if (_main is not null) _main.Paused = true; }
    public void UnPause() { if (_main is not null) _main.Paused = false; }

    /// <summary>Plays a clip once over whatever plays; <see cref="Stop"/> leaves it alone.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !isActiveAndEnabled) return;
        Start(oneShot, volumeScale, false);
    }

    SourceVoice Start(AudioClip c, float scale, bool looping)
    {
        AudioSystem.LoadSound(c.Sound);
        var v = new SourceVoice(this, c, scale, looping);
        AudioSystem.SourceVoices.Add(v);
        return v;
    }

    internal override void EngineEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    internal override void EngineDisable() => StopAll();
    internal override void EngineDestroy() => StopAll();

    void StopAll()
    {
        _main = null;
        // Unlike Stop, this also ends the one-shots, found by their source.
        foreach (var v in AudioSystem.SourceVoices) if (ReferenceEquals(v.Source, this)) v.Done = true;
    }

    internal float Gain => mute ? 0f : MathF.Max(0f, volume) * (mixer.OrNull()?.GainOf(mixerVolumeParameter) ?? 1f);

    internal static void UpdateVoices(float dt)
    {
        var list = AudioSystem.SourceVoices;
        var backend = AudioSystem.Backend;
        for (int i = 0; i < list.Count; i++)
        {
            var v = list[i];
            // A new voice skips one time step, so its first update is at zero, not dt.
            if (v.Fresh) v.Fresh = false;
            else if (!v.Done && !v.Paused)
            {
                v.Elapsed += dt * MathF.Max(0f, v.Source.pitch);
                if (v.Elapsed >= v.Clip.length)
                {
                    // Keeps the overshoot: a 2 s loop at 2.1 s goes on from 0.1 s. A zero-length
                    // loop ends instead, as the remainder would be NaN.
                    if (v.Loop && v.Clip.length > 0f) v.Elapsed %= v.Clip.length;
                    else v.Done = true;
                }
            }
            // Play may already have put a newer voice in _main, which must stay.
            if (v.Done && ReferenceEquals(v.Source._main, v)) v.Source._main = null;
            // Without a backend, time still runs and clips still end.
            if (backend is null) continue;
            if (v.Done)
            {
                if (v.Voice != 0) backend.Stop(v.Voice);
                v.Voice = 0;
                continue;
            }
            // Zero means no backend voice yet, or one cleared by a backend change, so starting is
            // tried each update.
            if (v.Voice == 0) v.Voice = backend.Play(v.Clip.Sound, v.Loop);
            if (v.Voice != 0) backend.Update(v.Voice, v.Source.Gain * v.Scale, 0f, v.Source.pitch, v.Paused);
        }
        list.RemoveAll(v => v.Done);
    }
}

/// <summary>One clip playing on a source.</summary>
internal sealed class SourceVoice(AudioSource source, AudioClip clip, float scale, bool loop)
{
    public readonly AudioSource Source = source;
    public readonly AudioClip Clip = clip;
    public readonly float Scale = scale;
    public readonly bool Loop = loop;
    public float Elapsed;
    public bool Paused, Done;
    public bool Fresh = true;
    public int Voice;
}
