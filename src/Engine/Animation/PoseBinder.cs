using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>
/// The animated values under one root transform as numbered channels. A key "path" + "property" is resolved
/// once; each channel remembers its value at binding time (the default pose). Rotations are bound as whole
/// euler triples and colours as whole RGBA groups, so a write always sets a complete value.
/// </summary>
internal sealed class PoseBinder
{
    enum Kind : byte { Position, Euler, Scale, MaterialFloat, MaterialColor }

    sealed class Group
    {
        public Kind Kind;
        public Transform Transform = null!;
        public Renderer? Renderer;
        public string Path = "";
        public string Property = "";
        public int First, Count;
    }

    readonly Transform _root;
    readonly string _owner;
    readonly List<Group> _groups = new();
    readonly Dictionary<(string path, string property), int> _channels = new();
    readonly Dictionary<(Transform, Kind, string), Group> _groupIndex = new();
    readonly List<float> _defaults = new();

    public PoseBinder(Transform root, string owner)
    {
        _root = root;
        _owner = owner;
    }

    public Transform Root => _root;
    public int ChannelCount => _defaults.Count;
    public float Default(int channel) => _defaults[channel];

    public void FillDefaults(float[] values)
    {
        for (int i = 0; i < _defaults.Count && i < values.Length; i++) values[i] = _defaults[i];
    }

    /// <summary>The channel of a key, or -1 (logged once) when the path or the property does not resolve.</summary>
    public int Bind(string path, string property)
    {
        if (_channels.TryGetValue((path, property), out int ch)) return ch;
        ch = Resolve(path, property);
        _channels[(path, property)] = ch;
        return ch;
    }

    /// <summary>The channel of a key bound earlier, or -1.</summary>
    public int Find(string path, string property) => _channels.TryGetValue((path, property), out int ch) ? ch : -1;

    int Resolve(string path, string property)
    {
        if (!Parse(property, out var kind, out int component, out string matProp))
        {
            Log.Warning($"{_owner}: unknown animated property '{property}' (localPosition.x, localEulerAngles.y, localScale.z, material.NAME, material.NAME.r)");
            return -1;
        }
        var t = path.Length == 0 ? _root : _root.Find(path);
        if (t is null)
        {
            Log.Warning($"{_owner}: no child '{path}' under '{_root.name}' for '{property}'");
            return -1;
        }
        Renderer? r = null;
        if (kind is Kind.MaterialFloat or Kind.MaterialColor)
        {
            r = t.GetComponent<Renderer>();
            if (r?.material is null)
            {
                Log.Warning($"{_owner}: '{(path.Length == 0 ? _root.name : path)}' has no renderer with a material for '{property}'");
                return -1;
            }
        }
        if (!_groupIndex.TryGetValue((t, kind, matProp), out var g))
        {
            g = new Group { Kind = kind, Transform = t, Renderer = r, Path = path, Property = matProp, First = _defaults.Count };
            g.Count = kind switch { Kind.MaterialFloat => 1, Kind.MaterialColor => 4, _ => 3 };
            Capture(g, _defaults, append: true);
            _groups.Add(g);
            _groupIndex[(t, kind, matProp)] = g;
            // every channel of the group answers to its own key, so the others can be looked up too
            for (int i = 0; i < g.Count; i++) _channels.TryAdd((path, KeyOf(g, i)), g.First + i);
        }
        return g.First + component;
    }

    static string KeyOf(Group g, int component) => g.Kind switch
    {
        Kind.Position => "localPosition." + "xyz"[component],
        Kind.Euler => "localEulerAngles." + "xyz"[component],
        Kind.Scale => "localScale." + "xyz"[component],
        Kind.MaterialFloat => "material." + g.Property,
        _ => "material." + g.Property + "." + "rgba"[component],
    };

    /// <summary>Every bound channel with the key it answers to.</summary>
    public IEnumerable<(int channel, string path, string property)> Keys()
    {
        foreach (var g in _groups)
            for (int i = 0; i < g.Count; i++) yield return (g.First + i, g.Path, KeyOf(g, i));
    }

    static bool Parse(string property, out Kind kind, out int component, out string matProp)
    {
        kind = default; component = 0; matProp = "";
        if (property.StartsWith("material.", StringComparison.Ordinal))
        {
            var rest = property["material.".Length..];
            if (rest.Length == 0) return false;
            int dot = rest.LastIndexOf('.');
            if (dot > 0 && dot == rest.Length - 2 && "rgba".IndexOf(rest[^1]) is int c and >= 0)
            {
                kind = Kind.MaterialColor; component = c; matProp = rest[..dot];
                return true;
            }
            kind = Kind.MaterialFloat; matProp = rest;
            return true;
        }
        int d = property.LastIndexOf('.');
        if (d < 0 || d != property.Length - 2) return false;
        component = "xyz".IndexOf(property[^1]);
        if (component < 0) return false;
        switch (property[..d])
        {
            case "localPosition": kind = Kind.Position; return true;
            case "localEulerAngles": kind = Kind.Euler; return true;
            case "localScale": kind = Kind.Scale; return true;
            default: return false;
        }
    }

    /// <summary>Reads the current values into the default pose (after the scene moved things, or on rebind).</summary>
    public void Recapture()
    {
        foreach (var g in _groups) Capture(g, _defaults, append: false);
    }

    static void Capture(Group g, List<float> into, bool append)
    {
        Span<float> v = stackalloc float[4];
        var t = g.Transform;
        switch (g.Kind)
        {
            case Kind.Position: Set3(v, t.localPosition); break;
            case Kind.Scale: Set3(v, t.localScale); break;
            case Kind.Euler:
                var e = Quat.ToEuler(t.localRotation);
                // signed angles, so a blend between a default of 0 and a key of -10 turns the short way
                Set3(v, new Vector3(Signed(e.X), Signed(e.Y), Signed(e.Z)));
                break;
            case Kind.MaterialFloat: v[0] = g.Renderer!.material!.GetFloat(g.Property); break;
            case Kind.MaterialColor:
                var c = g.Renderer!.material!.GetColor(g.Property);
                v[0] = c.r; v[1] = c.g; v[2] = c.b; v[3] = c.a;
                break;
        }
        for (int i = 0; i < g.Count; i++)
        {
            if (append) into.Add(v[i]);
            else into[g.First + i] = v[i];
        }
    }

    static void Set3(Span<float> v, Vector3 x) { v[0] = x.X; v[1] = x.Y; v[2] = x.Z; }
    static float Signed(float a) => a > 180f ? a - 360f : a;

    /// <summary>Writes every group that has a touched channel; the group's other channels come from <paramref name="values"/> as well.</summary>
    public void Write(float[] values, bool[]? touched)
    {
        foreach (var g in _groups)
        {
            if (touched is not null)
            {
                bool any = false;
                for (int i = 0; i < g.Count && !any; i++) any = touched[g.First + i];
                if (!any) continue;
            }
            if (g.Transform._destroyed) continue;
            int f = g.First;
            switch (g.Kind)
            {
                case Kind.Position: g.Transform.localPosition = new Vector3(values[f], values[f + 1], values[f + 2]); break;
                case Kind.Scale: g.Transform.localScale = new Vector3(values[f], values[f + 1], values[f + 2]); break;
                case Kind.Euler: g.Transform.localRotation = Quat.Euler(values[f], values[f + 1], values[f + 2]); break;
                case Kind.MaterialFloat:
                    if (g.Renderer is { IsAlive: true } r1) r1.material?.SetFloat(g.Property, values[f]);
                    break;
                case Kind.MaterialColor:
                    if (g.Renderer is { IsAlive: true } r2) r2.material?.SetColor(g.Property, new Color(values[f], values[f + 1], values[f + 2], values[f + 3]));
                    break;
            }
        }
    }
}

/// <summary>A clip's curves mapped onto the channels of one binder.</summary>
internal sealed class ClipSampler
{
    readonly AnimationClip _clip;
    readonly int[] _channels;

    public ClipSampler(AnimationClip clip, PoseBinder binder)
    {
        _clip = clip;
        _channels = new int[clip.curves.Count];
        for (int i = 0; i < _channels.Length; i++) _channels[i] = binder.Bind(clip.curves[i].path, clip.curves[i].property);
    }

    public AnimationClip Clip => _clip;

    /// <summary>Writes the clip's values at <paramref name="time"/> and marks their channels.</summary>
    public void Sample(float time, float[] values, bool[] touched)
    {
        var curves = _clip.curves;
        for (int i = 0; i < _channels.Length; i++)
        {
            int ch = _channels[i];
            if (ch < 0) continue;
            values[ch] = curves[i].curve.Evaluate(time);
            touched[ch] = true;
        }
    }

    /// <summary>Marks the channels the clip animates.</summary>
    public void Mark(bool[] touched)
    {
        foreach (int ch in _channels) if (ch >= 0) touched[ch] = true;
    }
}
