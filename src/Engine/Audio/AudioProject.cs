/*
 * Turns the JSON bank asset into in-memory definitions of buses, events, snapshots and their
 * sounds. Load finds and reads the file, then Parse walks the JSON through ReadBank, which hands
 * each entry to ReadEvent or ReadSnapshot. Field values pass through Text, Flag and Number, which
 * report a bad value through Problem and return a substitute, so one mistake does not stop the
 * load. CheckBuses runs last, because an event may use a bus that a later bank declares. Bad means
 * there was no usable asset at all, while Problems counts faults inside a usable one.
 */
using System.Globalization;
using System.Text.Json;

namespace Mindpaw.Engine.Audio;

/// <summary>A parameter an event declares: its range, its default and, optionally, the value that releases a playing instance.</summary>
internal sealed class ParamDef
{
    public required string Name;
    /// <summary>
    /// These values stand for fields the asset leaves out. After ReadParams, Min &lt;= Default
    /// &lt;= Max holds.
    /// </summary>
    public float Min, Max = 1f, Default;
    /// <summary>Setting the parameter to this value or more lets a playing instance fade out (a loop told to end).</summary>
    public float? ReleaseAt;
}

/// <summary>One event or snapshot of a bank.</summary>
internal sealed class EventDef
{
    public required string Path;
    public required string Bank;
    public bool IsSnapshot;
    /// <summary>
    /// Null means the event plays on no bus; CheckBuses also sets it to null when no bank declares
    /// the named bus.
    /// </summary>
    public string? Bus;
    public float Volume = 1f;
    public bool Loop;
    public bool Is3D;
    /// <summary>
    /// ReadEvent makes sure that MaxDistance ends up above MinDistance.
    /// </summary>
    public float MinDistance = 1f, MaxDistance = 20f;
    public float FadeIn, FadeOut = 0.1f;
    public readonly Dictionary<string, ParamDef> Params = new(StringComparer.Ordinal);
    /// <summary>Snapshots: target volume of each bus at full intensity.</summary>
    public readonly Dictionary<string, float> BusVolumes = new(StringComparer.Ordinal);
    /// <summary>
    /// Set for each event by ReadEvent, which falls back to a default click; stays null for
    /// snapshots.
    /// </summary>
    public AudioSound? Sound;
    /// <summary>Seconds of one play (one pass of a loop).</summary>
    public float Length;
}

/// <summary>
/// Events holds snapshots as well, told apart by IsSnapshot. Buses is a plain list of declared
/// paths, which CheckBuses merges over all banks.
/// </summary>
internal sealed class BankDef
{
    public required string Name;
    public readonly List<string> Buses = new();
    public readonly List<EventDef> Events = new();
}

/// <summary>
/// The bank asset (Resources/Audio/Banks.json): banks by name, each with buses, events and snapshots.
/// Bad values are logged and replaced by defaults; a file that is not a readable bank asset leaves it empty and marked bad.
/// </summary>
internal sealed class AudioProject
{
    public readonly Dictionary<string, BankDef> Banks = new(StringComparer.Ordinal);
    /// <summary>The asset is missing or unreadable: audio stays silent.</summary>
    public bool Bad;
    /// <summary>Values that were logged and replaced by defaults.</summary>
    public int Problems;
    /// <summary>
    /// Used only as the name of the asset in log messages, not to open it.
    /// </summary>
    readonly string _file;

    AudioProject(string file) { _file = file; }

    /// <summary>
    /// The default click, used when an event has no usable sound of its own. This one instance is
    /// passed along for each such event, so its fields must not be changed after creation.
    /// </summary>
    static readonly ToneShape FallbackTone = new() { wave = Waveform.Sine, freq = 880f, duration = 0.06f, attack = 0.002f, release = 0.04f, volume = 0.3f };

    /// <summary>
    /// Returns a project in every handled failure: a path SafePath refuses, a missing file or a
    /// read error gives an empty one with Bad set, so callers test Bad rather than null.
    /// </summary>
    public static AudioProject Load(string resourcePath)
    {
        string rel = resourcePath + ".json";
        var file = Content.SafePath(Content.ResourcesRoot, rel);
        if (file is null || !File.Exists(file))
        {
            Log.Error($"Audio: no bank asset Resources/{rel}; audio stays silent");
            return new AudioProject(rel) { Bad = true };
        }
        string json;
        try { json = File.ReadAllText(file); }
        catch (IOException e)
        {
            Log.Error($"Audio: Resources/{rel} could not be read ({e.Message}); audio stays silent");
            return new AudioProject(rel) { Bad = true };
        }
        return Parse(json, "Resources/" + rel);
    }

    /// <summary>
    /// Needs only the text, so it also works for JSON that does not come from disk; fileName
    /// appears just in messages.
    /// </summary>
    public static AudioProject Parse(string json, string fileName)
    {
        var p = new AudioProject(fileName);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, Content.JsonOptions); }
        catch (JsonException e)
        {
            Log.Error($"Audio: {fileName} is not valid JSON ({e.Message}); audio stays silent");
            p.Bad = true;
            return p;
        }
        // The elements are views into the document and must be read before it is disposed. What
        // the readers keep is copied out as strings and numbers.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("banks", out var banks) || banks.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Audio: {fileName} has no \"banks\" object; audio stays silent");
                p.Bad = true;
                return p;
            }
            foreach (var b in banks.EnumerateObject()) p.ReadBank(b.Name, b.Value);
        }
        // Must follow the loop: run any earlier, it would report buses that a later bank declares.
        p.CheckBuses();
        return p;
    }

    /// <summary>
    /// Counts and logs one fault. The location is spelled like a path into the JSON, such as
    /// banks["Main"].buses, so the entry can be found by hand.
    /// </summary>
    void Problem(string where, string message)
    {
        Problems++;
        Log.Warning($"Audio: {_file}: {where}: {message}");
    }

    void ReadBank(string name, JsonElement e)
    {
        string at = $"banks[\"{name}\"]";
        var bank = new BankDef { Name = name };
        // Registered before its content is read, so FindEvent also sees the entries already added
        // to this bank, and a bank that is not an object still exists, empty.
        Banks[name] = bank;
        if (e.ValueKind != JsonValueKind.Object) { Problem(at, "a bank is an object; it loads empty"); return; }
        foreach (var prop in e.EnumerateObject())
        {
            switch (prop.Name)
            {
                case "buses":
                    if (prop.Value.ValueKind != JsonValueKind.Array) { Problem(at + ".buses", "expected a list of bus paths"); break; }
                    foreach (var bus in prop.Value.EnumerateArray())
                    {
                        // A bad entry is reported and left out, while the rest of the list still
                        // loads.
                        if (bus.ValueKind == JsonValueKind.String && bus.GetString() is { } bp && IsBusPath(bp)) bank.Buses.Add(bp);
                        else Problem(at + ".buses", $"{bus.GetRawText()} is not a bus path (\"Bus:/...\")");
                    }
                    break;
                case "events":
                case "snapshots":
                    // Events and snapshots share one path check and one list; only the prefix and
                    // the reader differ.
                    bool snap = prop.Name == "snapshots";
                    if (prop.Value.ValueKind != JsonValueKind.Object) { Problem($"{at}.{prop.Name}", "expected an object of paths"); break; }
                    foreach (var ev in prop.Value.EnumerateObject())
                    {
                        string where = $"{at}.{prop.Name}[\"{ev.Name}\"]";
                        string prefix = snap ? "snapshot:/" : "event:/";
                        if (!ev.Name.StartsWith(prefix, StringComparison.Ordinal)) { Problem(where, $"the path must begin with \"{prefix}\"; skipped"); continue; }
                        // The search covers all banks read so far, so a path is unique across
                        // banks and not just within one.
                        if (FindEvent(ev.Name) is not null) { Problem(where, "defined twice; the first one is kept"); continue; }
                        if (ev.Value.ValueKind != JsonValueKind.Object) { Problem(where, "expected an object; skipped"); continue; }
                        bank.Events.Add(snap ? ReadSnapshot(ev.Name, name, ev.Value, where) : ReadEvent(ev.Name, name, ev.Value, where));
                    }
                    break;
                default:
                    Problem($"{at}.{prop.Name}", "unknown field");
                    break;
            }
        }
    }

    /// <summary>
    /// Scans bank by bank and compares paths by exact case; null when there is no match.
    /// </summary>
    EventDef? FindEvent(string path)
    {
        foreach (var b in Banks.Values)
            foreach (var e in b.Events)
                if (e.Path == path) return e;
        return null;
    }

    /// <summary>
    /// Fields the asset omits keep the defaults of EventDef without a log line. Tone and file are
    /// only collected in the loop, since the choice between them must not depend on their order in
    /// the JSON.
    /// </summary>
    EventDef ReadEvent(string path, string bank, JsonElement e, string at)
    {
        var ev = new EventDef { Path = path, Bank = bank };
        ToneShape? tone = null;
        string? file = null;
        foreach (var prop in e.EnumerateObject())
        {
            string w = at + "." + prop.Name;
            switch (prop.Name)
            {
                case "bus": ev.Bus = Text(prop.Value, w); break;
                // The arguments are fallback, minimum and maximum: text here gives 1, while 6 is
                // cut to 4.
                case "volume": ev.Volume = Number(prop.Value, w, 1f, 0f, 4f); break;
                case "loop": ev.Loop = Flag(prop.Value, w); break;
                case "is3D": ev.Is3D = Flag(prop.Value, w); break;
                case "minDistance": ev.MinDistance = Number(prop.Value, w, 1f, 0f, 10000f); break;
                case "maxDistance": ev.MaxDistance = Number(prop.Value, w, 20f, 0f, 10000f); break;
                case "fadeOut": ev.FadeOut = Number(prop.Value, w, 0.1f, 0f, 60f); break;
                case "parameters": ReadParams(ev, prop.Value, w); break;
                case "tone": tone = ReadTone(prop.Value, w); break;
                case "file": file = Text(prop.Value, w); break;
                default: Problem(w, "unknown field"); break;
            }
        }
        // Checked after the loop, when both distances are known. With minDistance 30 and no
        // maxDistance, the default 20 is too low and becomes 31.
        if (ev.MaxDistance <= ev.MinDistance) { Problem(at, "maxDistance must be above minDistance; using minDistance + 1"); ev.MaxDistance = ev.MinDistance + 1f; }
        ev.Sound = MakeSound(path, tone, file, at);
        ev.Length = ev.Sound.Length;
        return ev;
    }

    EventDef ReadSnapshot(string path, string bank, JsonElement e, string at)
    {
        // A snapshot gets a longer default fade-out than an event and counts as looping. It has no
        // sound, so its Length stays 0.
        var ev = new EventDef { Path = path, Bank = bank, IsSnapshot = true, FadeOut = 0.5f, Loop = true };
        foreach (var prop in e.EnumerateObject())
        {
            string w = at + "." + prop.Name;
            switch (prop.Name)
            {
                case "fadeIn": ev.FadeIn = Number(prop.Value, w, 0f, 0f, 60f); break;
                case "fadeOut": ev.FadeOut = Number(prop.Value, w, 0.5f, 0f, 60f); break;
                case "buses":
                    if (prop.Value.ValueKind != JsonValueKind.Object) { Problem(w, "expected bus paths with volumes"); break; }
                    foreach (var b in prop.Value.EnumerateObject())
                    {
                        if (!IsBusPath(b.Name)) { Problem(w, $"\"{b.Name}\" is not a bus path"); continue; }
                        // A bus named twice keeps the later volume. Whether the bus is declared is
                        // left to CheckBuses.
                        ev.BusVolumes[b.Name] = Number(b.Value, $"{w}[\"{b.Name}\"]", 1f, 0f, 4f);
                    }
                    break;
                default: Problem(w, "unknown field"); break;
            }
        }
        return ev;
    }

    /// <summary>
    /// Adds each parameter to the event even when its description is bad, so setting it by name
    /// still finds a definition.
    /// </summary>
    void ReadParams(EventDef ev, JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.Object) { Problem(at, "expected parameter names with their ranges"); return; }
        foreach (var prop in e.EnumerateObject())
        {
            string w = $"{at}[\"{prop.Name}\"]";
            var p = new ParamDef { Name = prop.Name };
            // The untouched ParamDef supplies the range 0 to 1 with default 0.
            if (prop.Value.ValueKind != JsonValueKind.Object) { Problem(w, "expected {\"min\", \"max\", \"default\"}; using 0 to 1"); ev.Params[p.Name] = p; continue; }
            foreach (var f in prop.Value.EnumerateObject())
            {
                switch (f.Name)
                {
                    case "min": p.Min = Number(f.Value, w + ".min", 0f); break;
                    case "max": p.Max = Number(f.Value, w + ".max", 1f); break;
                    case "default": p.Default = Number(f.Value, w + ".default", 0f); break;
                    // Neither the swap nor the clamp below touches this value, so it may lie
                    // outside the range.
                    case "releaseAt": p.ReleaseAt = Number(f.Value, w + ".releaseAt", 1f); break;
                    default: Problem(w + "." + f.Name, "unknown field"); break;
                }
            }
            // The swap must come before the clamp, because Math.Clamp throws when min is above
            // max. For {"min": 5} alone, max is still 1, so the range becomes 1 to 5 and the
            // default 0 rises to 1.
            if (p.Max < p.Min) { Problem(w, "max is below min; swapped"); (p.Min, p.Max) = (p.Max, p.Min); }
            p.Default = Math.Clamp(p.Default, p.Min, p.Max);
            ev.Params[p.Name] = p;
        }
    }

    /// <summary>
    /// Returns null only when the value is not an object; MakeSound then treats the tone as absent.
    /// A single bad field costs just that field.
    /// </summary>
    ToneShape? ReadTone(JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.Object) { Problem(at, "expected a tone object"); return null; }
        var t = new ToneShape();
        foreach (var prop in e.EnumerateObject())
        {
            string w = at + "." + prop.Name;
            switch (prop.Name)
            {
                case "wave":
                    // Names match in any letter case. On failure the wave keeps the value a new
                    // ToneShape starts with.
                    if (prop.Value.ValueKind == JsonValueKind.String && Enum.TryParse<Waveform>(prop.Value.GetString(), true, out var wf)) t.wave = wf;
                    else Problem(w, $"{prop.Value.GetRawText()} is not a waveform ({string.Join(", ", Enum.GetNames<Waveform>()).ToLowerInvariant()}); using sine");
                    break;
                case "freq": t.freq = Number(prop.Value, w, 440f, 20f, 20000f); break;
                case "freqEnd": t.freqEnd = Number(prop.Value, w, 0f, 0f, 20000f); break;
                case "notes":
                    if (prop.Value.ValueKind != JsonValueKind.Array) { Problem(w, "expected a list of frequencies"); break; }
                    // A bad note is replaced, not dropped, so the later notes keep their
                    // positions. ToArray runs the conversion at once, while the document is still
                    // open.
                    t.notes = prop.Value.EnumerateArray().Select((n, i) => Number(n, $"{w}[{i}]", 440f, 20f, 20000f)).ToArray();
                    break;
                case "duration": t.duration = Number(prop.Value, w, 0.2f, 0.01f, 30f); break;
                case "attack": t.attack = Number(prop.Value, w, 0.005f, 0f, 30f); break;
                case "release": t.release = Number(prop.Value, w, 0.05f, 0f, 30f); break;
                case "volume": t.volume = Number(prop.Value, w, 0.5f, 0f, 1f); break;
                default: Problem(w, "unknown field"); break;
            }
        }
        return t;
    }

    /// <summary>
    /// Picks the sound in a fixed order: file, then tone, then the default click. It returns a
    /// sound on each of these paths, which lets ReadEvent take its Length without a null check.
    /// </summary>
    AudioSound MakeSound(string path, ToneShape? tone, string? file, string at)
    {
        if (file is not null)
        {
            if (tone is not null) Problem(at, "has both a tone and a file; the file is used");
            var full = Content.SafePath(Content.ResourcesRoot, file);
            if (full is null) Problem(at + ".file", $"'{file}' is outside the resources folder; a default click plays instead");
            else if (!File.Exists(full)) Problem(at + ".file", $"'{file}' does not exist; a default click plays instead");
            else
            {
                // Only the headers are examined, for the length. Both exception types are named
                // because InvalidDataException does not derive from IOException; either one costs
                // this event its own sound and nothing more.
                try { return AudioSound.FromFile(path, full, AudioFileInfo.Read(full).Length); }
                catch (Exception e) when (e is IOException or InvalidDataException) { Problem(at + ".file", $"'{file}' could not be read ({e.Message}); a default click plays instead"); }
            }
            // Reached when the named file is unusable. A tone given beside it is not used even
            // then.
            return AudioSound.FromTone(path, FallbackTone);
        }
        if (tone is null) { Problem(at, "has neither a tone nor a file; a default click plays"); tone = FallbackTone; }
        return AudioSound.FromTone(path, tone);
    }

    void CheckBuses()
    {
        // Gathers the buses of all banks, so an event may play on a bus that another bank
        // declares. Names compare by exact case.
        var declared = new HashSet<string>(Banks.Values.SelectMany(b => b.Buses), StringComparer.Ordinal);
        foreach (var b in Banks.Values)
            foreach (var e in b.Events)
            {
                if (!e.IsSnapshot && e.Bus is not null && !declared.Contains(e.Bus))
                {
                    Problem($"banks[\"{b.Name}\"] \"{e.Path}\".bus", $"no bank declares the bus '{e.Bus}'; the event plays on no bus");
                    e.Bus = null;
                }
                // These are only reported: the entry stays in BusVolumes, unlike an event's Bus,
                // which is cleared above.
                foreach (var bus in e.BusVolumes.Keys.Where(k => !declared.Contains(k)).ToList())
                    Problem($"banks[\"{b.Name}\"] \"{e.Path}\".buses", $"no bank declares the bus '{bus}'");
            }
    }

    /// <summary>
    /// The prefix is five characters, so a longer length means that something follows it:
    /// "Bus:/Master" passes, "Bus:/" and "Bus:/Master/" do not.
    /// </summary>
    internal static bool IsBusPath(string s) => s.StartsWith("Bus:/", StringComparison.Ordinal) && s.Length > 5 && !s.EndsWith('/');

    /// <summary>
    /// Null after a report leaves the caller's field as if it had not been given.
    /// </summary>
    string? Text(JsonElement e, string at)
    {
        if (e.ValueKind == JsonValueKind.String) return e.GetString();
        Problem(at, "expected text");
        return null;
    }

    bool Flag(JsonElement e, string at)
    {
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
        Problem(at, "expected true or false");
        return false;
    }

    /// <summary>
    /// Returns a finite number. A wrong type gives the fallback as it stands, so callers must pass
    /// one inside their own range; a number outside the range gives the nearest limit instead.
    /// </summary>
    float Number(JsonElement e, string at, float fallback, float min = float.MinValue, float max = float.MaxValue)
    {
        // The kind is tested first because GetSingle throws on anything but a number. IsFinite
        // catches numbers too large for a float, such as 1e60.
        if (e.ValueKind != JsonValueKind.Number || !float.IsFinite(e.GetSingle()))
        {
            Problem(at, string.Create(CultureInfo.InvariantCulture, $"expected a number; using {fallback}"));
            return fallback;
        }
        float v = e.GetSingle();
        if (v < min || v > max)
        {
            float c = Math.Clamp(v, min, max);
            // The invariant culture keeps a decimal point in the message on every system, matching
            // how the number is written in JSON.
            Problem(at, string.Create(CultureInfo.InvariantCulture, $"{v} is outside {min} to {max}; using {c}"));
            return c;
        }
        return v;
    }
}
