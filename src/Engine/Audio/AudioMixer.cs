namespace Mindpaw.Engine.Audio;

/// <summary>One exposed mixer value: a name and its default, in decibels.</summary>
[Serializable]
public sealed class AudioMixerParameter
{
    public string name = "";
    public float value;
}

/// <summary>
/// The engine's own mixer (a data asset) for plain <see cref="AudioSource"/> sounds: named values in decibels
/// ("BackgroundVolume", "SFXVolume", "VoiceOver"). A source that names one of them is scaled by it.
/// </summary>
public sealed class AudioMixer : DataAsset
{
    public List<AudioMixerParameter> exposedParameters = new();
    readonly Dictionary<string, float> _set = new(StringComparer.Ordinal);
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>Sets an exposed value (decibels). False, with one log line per name, when the mixer has none of that name.</summary>
    public bool SetFloat(string name, float value)
    {
        if (Find(name) is null) return false;
        if (!float.IsFinite(value)) { Log.Warning($"Audio: mixer {this.name}: {value} is not a volume for '{name}'"); return false; }
        _set[name] = value;
        return true;
    }

    public bool GetFloat(string name, out float value)
    {
        value = 0f;
        if (Find(name) is not { } p) return false;
        value = _set.TryGetValue(name, out var v) ? v : p.value;
        return true;
    }

    /// <summary>Returns the value to its default.</summary>
    public bool ClearFloat(string name)
    {
        if (Find(name) is null) return false;
        _set.Remove(name);
        return true;
    }

    /// <summary>Linear gain of an exposed value; 1 for an unknown or empty name. -80 dB and below is silence.</summary>
    public float GainOf(string name)
    {
        if (string.IsNullOrEmpty(name) || !GetFloat(name, out var db)) return 1f;
        return db <= -80f ? 0f : MathF.Pow(10f, MathF.Min(db, 20f) / 20f);
    }

    AudioMixerParameter? Find(string name)
    {
        foreach (var p in exposedParameters) if (p.name == name) return p;
        if (_reported.Add(name ?? "")) Log.Warning($"Audio: mixer {this.name} exposes no value '{name}'");
        return null;
    }
}
