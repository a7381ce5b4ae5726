namespace Mindpaw.Engine.Audio;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>
/// A generated sound: a waveform at a frequency (optionally sweeping to <see cref="freqEnd"/>, or a
/// sequence of <see cref="notes"/> sharing the duration), shaped by a linear attack and release.
/// </summary>
[Serializable]
public sealed class ToneShape
{
    public Waveform wave = Waveform.Sine;
    /// <summary>Hz.</summary>
    public float freq = 440f;
    /// <summary>Hz at the end of the sound; 0 keeps <see cref="freq"/>.</summary>
    public float freqEnd;
    /// <summary>Hz of notes played one after another, each for an equal share of the duration; empty plays <see cref="freq"/>.</summary>
    public float[] notes = [];
    /// <summary>Seconds.</summary>
    public float duration = 0.2f;
    /// <summary>Seconds of fade-in and fade-out (per note when there are notes); at least a millisecond so nothing clicks.</summary>
    public float attack = 0.005f, release = 0.05f;
    /// <summary>Peak amplitude, 0 to 1.</summary>
    public float volume = 0.5f;
}
