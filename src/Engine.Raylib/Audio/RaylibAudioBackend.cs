using Mindpaw.Engine.Audio;
using Raylib_cs;

namespace Mindpaw.Engine.RaylibBackend;

/// <summary>
/// Voices as raylib sound aliases of one loaded sound each: generated tones become 16-bit waves, files load
/// as they are. Loops restart when their alias runs out; everything else is timed by the engine.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    sealed class Voice(Sound alias, bool loop)
    {
        public readonly Sound Alias = alias;
        public readonly bool Loop = loop;
        public bool Started, Paused;
        public float Volume = -1f, Pan = float.NaN, Pitch = -1f;
    }

    readonly Dictionary<int, Voice> _voices = new();
    int _next;

    public void Load(AudioSound sound)
    {
        Sound s;
        if (sound.FilePath is { } file) s = Raylib.LoadSound(file);
        else
        {
            var samples = sound.RenderSamples();
            var pcm = new short[samples.Length];
            for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            fixed (short* data = pcm)
            {
                var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = AudioSound.ToneSampleRate, SampleSize = 16, Channels = 1, Data = data };
                s = Raylib.LoadSoundFromWave(wave); // copies the samples
            }
        }
        if (!Raylib.IsSoundValid(s))
        {
            Log.Warning($"Audio: sound {sound.Name} could not be loaded; it stays silent");
            return;
        }
        sound.BackendData = s;
    }

    public void Unload(AudioSound sound)
    {
        if (sound.BackendData is Sound s) Raylib.UnloadSound(s);
        sound.BackendData = null;
    }

    public int Play(AudioSound sound, bool loop)
    {
        if (sound.BackendData is not Sound s) return 0;
        var alias = Raylib.LoadSoundAlias(s);
        if (!Raylib.IsSoundValid(alias)) return 0;
        _voices[++_next] = new Voice(alias, loop);
        return _next;
    }

    public void Update(int voice, float volume, float pan, float pitch, bool paused)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        volume = Math.Clamp(volume, 0f, 1f);
        if (volume != v.Volume) Raylib.SetSoundVolume(v.Alias, v.Volume = volume);
        // raylib's pan is the share of the left channel: 1 is fully left, 0.5 the centre
        if (pan != v.Pan) Raylib.SetSoundPan(v.Alias, (1f - Math.Clamp(v.Pan = pan, -1f, 1f)) * 0.5f);
        if (pitch != v.Pitch) Raylib.SetSoundPitch(v.Alias, v.Pitch = MathF.Max(0.01f, pitch));
        if (!v.Started && !paused)
        {
            Raylib.PlaySound(v.Alias);
            v.Started = true;
        }
        else if (v.Started && paused != v.Paused)
        {
            if (paused) Raylib.PauseSound(v.Alias);
            else Raylib.ResumeSound(v.Alias);
        }
        v.Paused = paused;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
    }

    /// <summary>Once per frame: loops that ran out start again.</summary>
    public void Poll()
    {
        foreach (var v in _voices.Values)
            if (v is { Loop: true, Started: true, Paused: false } && !Raylib.IsSoundPlaying(v.Alias)) Raylib.PlaySound(v.Alias);
    }
}
