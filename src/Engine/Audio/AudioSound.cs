namespace Mindpaw.Engine.Audio;

/// <summary>
/// Sample data the backend plays: a generated tone or a shipped sound file. The engine only needs its
/// length; a backend renders or loads it when a bank loads and keeps its own handle in <see cref="BackendData"/>.
/// </summary>
public sealed class AudioSound
{
    /// <summary>Rate generated tones are rendered at.</summary>
    public const int ToneSampleRate = 22050;

    AudioSound(string name, ToneShape? tone, string? file, float length)
    {
        Name = name;
        Tone = tone;
        FilePath = file;
        Length = length;
    }

    internal static AudioSound FromTone(string name, ToneShape tone) => new(name, tone, null, tone.duration);
    internal static AudioSound FromFile(string name, string file, float length) => new(name, null, file, length);

    public string Name { get; }
    /// <summary>The generated tone, or null for a file.</summary>
    public ToneShape? Tone { get; }
    /// <summary>Full path of a .wav or .ogg file inside the content folder, or null for a tone.</summary>
    public string? FilePath { get; }
    /// <summary>Seconds.</summary>
    public float Length { get; }
    /// <summary>Whatever the backend keeps for this sound (its loaded sample buffer).</summary>
    public object? BackendData { get; set; }

    /// <summary>Mono samples of the tone at <see cref="ToneSampleRate"/>; empty for a file.</summary>
    public float[] RenderSamples() => Tone is null ? [] : ToneSynth.Render(Tone, ToneSampleRate);

    public override string ToString() => Name;
}
