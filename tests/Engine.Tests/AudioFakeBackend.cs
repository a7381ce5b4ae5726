/*
 * Stands in for a real audio output by keeping a Voice record per Play call, which Update and Stop
 * then change in place. Stopped voices stay in Voices, so its count tells how many were begun,
 * while Playing filters out the stopped ones.
 */
using Mindpaw.Engine.Audio;
using Xunit;

namespace Engine.Tests;

/// <summary>Records what the audio system asks a backend to play.</summary>
public sealed class AudioFakeBackend : IAudioBackend
{
    public sealed class Voice
    {
        public required AudioSound Sound;
        public bool Loop, Stopped, Paused;
        public float Volume, Pan, Pitch;
    }

    public readonly Dictionary<int, Voice> Voices = new();
    public readonly HashSet<AudioSound> Loaded = new();
    int _next;

    public void Load(AudioSound sound) => Loaded.Add(sound);
    public void Unload(AudioSound sound) => Loaded.Remove(sound);

    public int Play(AudioSound sound, bool loop)
    {
        // Handles start at 1 and are not reused, so a restarted sound gets a record of its own.
        Voices[++_next] = new Voice { Sound = sound, Loop = loop };
        return _next;
    }

    public void Update(int voice, float volume, float pan, float pitch, bool paused)
    {
        // An unknown handle throws here, which exposes updates for voices that were not begun.
        var v = Voices[voice];
        (v.Volume, v.Pan, v.Pitch, v.Paused) = (volume, pan, pitch, paused);
    }

    public void Stop(int voice) => Voices[voice].Stopped = true;

    public IEnumerable<Voice> Playing => Voices.Values.Where(v => !v.Stopped);
    public Voice Only(string soundName) => Assert.Single(Playing, v => v.Sound.Name == soundName);
}
