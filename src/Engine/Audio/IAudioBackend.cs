namespace Mindpaw.Engine.Audio;

/// <summary>
/// Plays what <see cref="AudioSystem"/> decides. The engine keeps every piece of audio state itself; a
/// backend only turns voices on and off. Without one (headless, or no sound device) audio is silent.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Makes a sound ready to play (render a tone, load a file). Called once per sound.</summary>
    void Load(AudioSound sound);
    void Unload(AudioSound sound);
    /// <summary>Starts a voice of a loaded sound; returns its id (above 0), or 0 when it cannot play.</summary>
    int Play(AudioSound sound, bool loop);
    /// <summary>Called every frame for each voice. Volume is a linear gain, pan -1 (left) to 1 (right).</summary>
    void Update(int voice, float volume, float pan, float pitch, bool paused);
    void Stop(int voice);
}
