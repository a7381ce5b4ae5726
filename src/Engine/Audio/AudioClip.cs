using System.Text.Json;

namespace Mindpaw.Engine.Audio;

/// <summary>
/// A plain sound for <see cref="AudioSource"/>: a shipped .wav or .ogg file under Resources, or a generated tone
/// from a .json file holding {"tone": {...}} (the same tone fields as the bank asset).
/// </summary>
public sealed class AudioClip : EngineObject
{
    AudioClip(AudioSound sound, int frequency, int channels, long samples)
    {
        Sound = sound;
        name = sound.Name;
        this.frequency = frequency;
        this.channels = channels;
        this.samples = samples;
    }

    public AudioSound Sound { get; }
    /// <summary>Seconds.</summary>
    public float length => Sound.Length;
    /// <summary>Sample rate.</summary>
    public int frequency { get; }
    public int channels { get; }
    /// <summary>Sample frames.</summary>
    public long samples { get; }

    /// <summary>A clip made in code from a tone.</summary>
    public static AudioClip Create(string name, ToneShape tone) =>
        new(AudioSound.FromTone(name, tone), AudioSound.ToneSampleRate, 1, (long)MathF.Round(tone.duration * AudioSound.ToneSampleRate));

    internal static AudioClip? FromFile(string file, string resourcePath)
    {
        string name = Path.GetFileName(resourcePath);
        if (Path.GetExtension(file).Equals(".json", StringComparison.OrdinalIgnoreCase)) return FromToneFile(file, name);
        var info = AudioFileInfo.Read(file);
        return new AudioClip(AudioSound.FromFile(name, file, info.Length), info.SampleRate, info.Channels, info.Frames);
    }

    static AudioClip? FromToneFile(string file, string name)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllBytes(file), Content.JsonOptions); }
        catch (JsonException e) { throw new InvalidDataException($"not valid JSON ({e.Message})"); }
        using var _ = doc;
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("tone", out var tone))
            throw new InvalidDataException("a tone clip is {\"tone\": {...}}");
        var t = new ToneShape();
        ContentReader.ReadFields(t, tone, new ReadContext(name, Content.Strict), "$.tone");
        t.duration = Math.Clamp(t.duration, 0.01f, 30f);
        return Create(name, t);
    }
}
