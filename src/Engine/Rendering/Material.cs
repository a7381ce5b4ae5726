using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>
/// A look: a shader name and named properties (floats, colours, vectors, textures) that the game sets by
/// name. "_Color" is the main colour. Renderers share materials; a renderer's <c>material</c> is its own copy.
/// </summary>
public class Material : DataAsset
{
    public string shader = "Standard";
    [Serialized("color")] Color _color = Color.white;
    [Serialized("floats")] Dictionary<string, float> _floats = new();
    [Serialized("colors")] Dictionary<string, Color> _colors = new();
    [Serialized("vectors")] Dictionary<string, Vector4> _vectors = new();
    [Serialized("keywords")] List<string> _keywords = new();
    public int renderQueue = -1;
    [Serialized("mainTexture")] Texture? _mainTexture;
    [NonSerialized] readonly Dictionary<string, Texture?> _textures = new();
    [NonSerialized] Dictionary<string, Vector2> _textureScales = new();

    public Material() { name = "Material"; }
    public Material(string shaderName) : this() { shader = shaderName; }

    /// <summary>A copy with the same properties.</summary>
    public Material(Material source) : this()
    {
        CopyPropertiesFrom(source);
        name = source.name;
    }

    public void CopyPropertiesFrom(Material source)
    {
        shader = source.shader;
        _color = source._color;
        _floats = new(source._floats);
        _colors = new(source._colors);
        _vectors = new(source._vectors);
        _keywords = new(source._keywords);
        _mainTexture = source._mainTexture;
        renderQueue = source.renderQueue;
        _textures.Clear();
        foreach (var (k, v) in source._textures) _textures[k] = v;
        _textureScales = new(source._textureScales);
        version++;
    }

    /// <summary>Bumped on every property change.</summary>
    public int version { get; private set; }

    public Color color { get => _color; set { _color = value; version++; } }
    public Texture? mainTexture { get => _mainTexture; set { _mainTexture = value; version++; } }

    /// <summary>Property names the shader declares beyond those set on the material (see <see cref="Shaders"/>).</summary>
    public bool HasProperty(string name) =>
        name == "_Color" || _floats.ContainsKey(name) || _colors.ContainsKey(name) || _vectors.ContainsKey(name) ||
        _textures.ContainsKey(name) || Shaders.Declares(shader, name);

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : Shaders.DefaultFloat(shader, name);
    public void SetFloat(string name, float value) { _floats[name] = value; version++; }
    public int GetInt(string name) => (int)GetFloat(name);
    public void SetInt(string name, int value) => SetFloat(name, value);

    public Color GetColor(string name) => name == "_Color" ? _color : _colors.TryGetValue(name, out var c) ? c : Color.black;
    public void SetColor(string name, Color value)
    {
        if (name == "_Color") _color = value;
        else _colors[name] = value;
        version++;
    }

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public void SetVector(string name, Vector4 value) { _vectors[name] = value; version++; }

    /// <summary>Tiling of a texture property, (1, 1) unless set.</summary>
    public Vector2 GetTextureScale(string name) => _textureScales.TryGetValue(name, out var s) ? s : Vector2.One;
    public void SetTextureScale(string name, Vector2 value) { _textureScales[name] = value; version++; }
    public Vector2 mainTextureScale { get => GetTextureScale("_MainTex"); set => SetTextureScale("_MainTex", value); }

    public Texture? GetTexture(string name) => name == "_MainTex" ? _mainTexture : _textures.TryGetValue(name, out var t) ? t : null;
    public void SetTexture(string name, Texture? value)
    {
        if (name == "_MainTex") _mainTexture = value;
        else _textures[name] = value;
        version++;
    }

    public void EnableKeyword(string k) { if (!_keywords.Contains(k)) { _keywords.Add(k); version++; } }
    public void DisableKeyword(string k) { if (_keywords.Remove(k)) version++; }
    public bool IsKeywordEnabled(string k) => _keywords.Contains(k);

    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;
    public IReadOnlyDictionary<string, Texture?> Textures => _textures;

    // the dictionaries themselves, whose enumerators the drawing backend walks each frame without boxing
    internal Dictionary<string, float> FloatTable => _floats;
    internal Dictionary<string, Color> ColorTable => _colors;
    internal Dictionary<string, Vector4> VectorTable => _vectors;
    internal Dictionary<string, Texture?> TextureTable => _textures;
}

/// <summary>The shaders the drawing backend knows, with the properties each declares and their defaults.</summary>
public static class Shaders
{
    static readonly Dictionary<string, Dictionary<string, float>> _declared = new(StringComparer.Ordinal)
    {
        ["Standard"] = new() { ["_Alpha"] = 1f, ["_Boost"] = 0f, ["_Dissolve"] = 0f, ["_Lazer"] = 0f, ["_EmissionColor"] = 0f, ["_Metallic"] = 0f, ["_Glossiness"] = 0.5f, ["_Cull"] = 1f },
        ["Unlit"] = new() { ["_Alpha"] = 1f },
        // full-screen looks, 0 off to 1 full; the bloom-out rests at 1 and peaks at 100
        ["ScreenLook"] = new()
        {
            ["_K_Bring_In"] = 0f, ["_S_Bring_In"] = 0f, ["_Death_In"] = 0f, ["_Bloom_Out"] = 1f, ["_BloomOut"] = 1f,
            ["_Blur_amount"] = 0f, ["_Fade"] = 0f,
        },
        // the rewind's tint (no properties) and the ink bleed over the previous frame
        ["RewindLook"] = new(),
        ["InkBleed"] = new() { ["_Bleed"] = 0.6f },
        // an atlas cell (see FaceShader)
        [FaceShader.Name] = new() { ["_X_Value"] = 0f, ["_Y_Value"] = 0f, ["_Emote"] = 0f, ["_Invert"] = 0f, ["_Angry"] = 0f, ["_Confused"] = 0f },
    };

    /// <summary>Declares a shader (or adds properties to one) so <see cref="Material.HasProperty"/> knows them.</summary>
    public static void Declare(string shader, params (string name, float defaultValue)[] props)
    {
        if (!_declared.TryGetValue(shader, out var d)) _declared[shader] = d = new();
        foreach (var (n, v) in props) d[n] = v;
    }

    /// <summary>The float properties a shader declares, with their defaults.</summary>
    public static IEnumerable<KeyValuePair<string, float>> DeclaredFloats(string shader) =>
        _declared.TryGetValue(shader, out var d) ? d : Enumerable.Empty<KeyValuePair<string, float>>();

    /// <summary>The shader's declared floats and defaults, or null (a walk of it does not box its enumerator).</summary>
    internal static Dictionary<string, float>? DeclaredFloatTable(string shader) => _declared.TryGetValue(shader, out var d) ? d : null;

    /// <summary>
    /// True when a full-screen pass through the material gives back its image unchanged: a copy, or a screen look
    /// with every look at rest (nothing to tint, blur, bloom or fade).
    /// </summary>
    public static bool PassesImageThrough(Material m) => m.shader switch
    {
        "Hidden/Copy" => true,
        "ScreenLook" => m.GetFloat("_K_Bring_In") <= 0f && m.GetFloat("_S_Bring_In") <= 0f && m.GetFloat("_Death_In") <= 0f &&
                        m.GetFloat("_Bloom_Out") <= 1f && m.GetFloat("_BloomOut") <= 1f && m.GetFloat("_Blur_amount") <= 0.001f &&
                        m.GetFloat("_Fade") <= 0f,
        _ => false,
    };

    public static bool Declares(string shader, string prop) => _declared.TryGetValue(shader, out var d) && d.ContainsKey(prop);
    public static float DefaultFloat(string shader, string prop) => _declared.TryGetValue(shader, out var d) && d.TryGetValue(prop, out var v) ? v : 0f;
}
