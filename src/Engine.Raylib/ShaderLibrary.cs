/*
 * Compiles the GLSL programs on first use and keeps uniform uploads small. ShaderLibrary maps
 * names to GpuProgram objects, and ForPass chooses one from a material's shader name. A GpuProgram
 * remembers uniform locations and the values last sent, so its Set methods and SetArray call
 * raylib only when something differs. That memory is right only while uniforms are set through the
 * same object; after any other write, ForgetUploads has to be called. Compiling and unloading both
 * need the window's graphics context.
 */
using System.Numerics;
using RL = Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Mindpaw.Engine.RaylibBackend;

/// <summary>A compiled GLSL program with its uniform locations looked up by name once.</summary>
internal sealed class GpuProgram
{
    /// <summary>
    /// Holds -1 for names the program does not have, so those are looked up only once too.
    /// </summary>
    readonly Dictionary<string, int> _locs = new(StringComparer.Ordinal);
    /// <summary>
    /// The handle belongs to ShaderLibrary, whose Unload frees it; a GpuProgram kept beyond that
    /// point is no longer usable.
    /// </summary>
    public RL.Shader Shader { get; }
    public string Name { get; }

    public GpuProgram(string name, RL.Shader shader) { Name = name; Shader = shader; }

    /// <summary>
    /// Returns -1 when the program has no such uniform, or when the GLSL compiler removed it as
    /// unused. The setters then do nothing, so callers may set uniforms that only some programs
    /// declare.
    /// </summary>
    public int Loc(string uniform)
    {
        if (_locs.TryGetValue(uniform, out int l)) return l;
        l = R.GetShaderLocation(Shader, uniform);
        _locs[uniform] = l;
        return l;
    }

    // the last value uploaded to each location: a uniform is sent only when it changes
    Vector4[] _sent = new Vector4[16];
    /// <summary>
    /// Tells a slot that was never sent from one that holds zero. Without it, a first value of 0
    /// would look unchanged and never be uploaded.
    /// </summary>
    bool[] _known = new bool[16];
    /// <summary>
    /// The last array sent to each location, null when there is none. It is indexed by location
    /// like the two tables above, and all three grow together.
    /// </summary>
    Vector4[][] _sentArrays = new Vector4[16][];

    /// <summary>
    /// Compares with the last value and records the new one in the same step, so a caller that gets
    /// true must upload at once; otherwise the record no longer matches the GPU. The location must
    /// not be negative, which the setters check first.
    /// </summary>
    bool Changed(int l, Vector4 v)
    {
        if (l >= _sent.Length)
        {
            // At least doubles, and goes further when the location needs it: from 16 slots,
            // location 20 gives 32 and location 40 gives 41.
            int n = Math.Max(l + 1, _sent.Length * 2);
            Array.Resize(ref _sent, n);
            Array.Resize(ref _known, n);
            Array.Resize(ref _sentArrays, n);
        }
        if (_known[l] && _sent[l] == v) return false;
        _sent[l] = v;
        _known[l] = true;
        return true;
    }

    /// <summary>Forgets the uploaded values (after something else has set this program's uniforms).</summary>
    public void ForgetUploads()
    {
        // With _known cleared, the old values left in _sent no longer count, and the next Set of
        // each uniform is uploaded.
        Array.Clear(_known);
        Array.Clear(_sentArrays);
    }

    /// <summary>
    /// All overloads share one Vector4 record per location, with unused components filled up with
    /// zeros. The short-circuit matters: Changed must not run with a location of -1.
    /// </summary>
    public unsafe void Set(string u, float v) { int l = Loc(u); if (l >= 0 && Changed(l, new Vector4(v, 0, 0, 0))) R.SetShaderValue(Shader, l, &v, RL.ShaderUniformDataType.Float); }
    /// <summary>
    /// The integer's bits are stored unconverted, since large integers would lose digits as floats.
    /// The 1 in W keeps integers apart from floats at the same location: float 0 is recorded as (0,
    /// 0, 0, 0), integer 0 as (0, 0, 0, 1).
    /// </summary>
    public unsafe void Set(string u, int v) { int l = Loc(u); if (l >= 0 && Changed(l, new Vector4(BitConverter.Int32BitsToSingle(v), 0, 0, 1))) R.SetShaderValue(Shader, l, &v, RL.ShaderUniformDataType.Int); }
    public unsafe void Set(string u, Vector2 v) { int l = Loc(u); if (l >= 0 && Changed(l, new Vector4(v, 0, 0))) R.SetShaderValue(Shader, l, &v, RL.ShaderUniformDataType.Vec2); }
    public unsafe void Set(string u, Vector3 v) { int l = Loc(u); if (l >= 0 && Changed(l, new Vector4(v, 0))) R.SetShaderValue(Shader, l, &v, RL.ShaderUniformDataType.Vec3); }
    public unsafe void Set(string u, Vector4 v) { int l = Loc(u); if (l >= 0 && Changed(l, v)) R.SetShaderValue(Shader, l, &v, RL.ShaderUniformDataType.Vec4); }
    public void Set(string u, Color c) => Set(u, new Vector4(c.r, c.g, c.b, c.a));

    /// <summary>
    /// Uploads the first count vectors, but only if their number or content differs from the last
    /// upload. The count may not exceed the length of values, or AsSpan throws; zero or less does
    /// nothing.
    /// </summary>
    public unsafe void SetArray(string u, Vector4[] values, int count)
    {
        int l = Loc(u);
        if (l < 0 || count <= 0) return;
        // The result is ignored; the call makes the tables large enough for _sentArrays[l] to be
        // read on the next line.
        Changed(l, default);
        var sent = _sentArrays[l];
        if (sent is not null && sent.Length == count && values.AsSpan(0, count).SequenceEqual(sent)) return;
        // The record is allocated again only when the count changes, so a steady array costs no
        // new memory. It is a copy, because the caller may go on to change values in place.
        if (sent is null || sent.Length != count) _sentArrays[l] = sent = new Vector4[count];
        values.AsSpan(0, count).CopyTo(sent);
        fixed (Vector4* p = values) R.SetShaderValueV(Shader, l, p, RL.ShaderUniformDataType.Vec4, count);
    }

    /// <summary>
    /// Every float, colour and vector of the material as a uniform of the same name, declared defaults first.
    /// Shaders declare material colours and vectors as vec4.
    /// </summary>
    public void BindMaterial(Material m)
    {
        // The order decides which value stays, as later writes to a name replace earlier ones: a
        // declared default of 0 followed by a table value of 1 leaves 1. A shader without declared
        // defaults skips this loop.
        if (Shaders.DeclaredFloatTable(m.shader) is { } declared)
            foreach (var (name, value) in declared) Set(name, value);
        foreach (var (name, value) in m.FloatTable) Set(name, value);
        foreach (var (name, value) in m.ColorTable) Set(name, value);
        foreach (var (name, value) in m.VectorTable) Set(name, value);
        // Comes last, so m.color wins over a _Color entry in the tables.
        Set("_Color", m.color);
    }
}

/// <summary>The window's GLSL programs: the lit world shader and the full-screen passes.</summary>
internal static class ShaderLibrary
{
    /// <summary>
    /// Keyed by name alone: two programs with different source under one name would both get
    /// whichever was compiled first.
    /// </summary>
    static readonly Dictionary<string, GpuProgram> _programs = new(StringComparer.Ordinal);

    /// <summary>
    /// Each of these properties compiles at its first read and afterwards returns the same object,
    /// so the first use of a look costs the compile time.
    /// </summary>
    public static GpuProgram World => Get(WorldName, WorldShaderSource.Vertex, WorldShaderSource.Fragment);
    /// <summary>
    /// Also what ForPass returns for a shader name it does not know. Looks whose floats are never
    /// set stay off.
    /// </summary>
    public static GpuProgram ScreenLook => Get("ScreenLook", ScreenVs, ScreenLookFs);
    public static GpuProgram Copy => Get("Hidden/Copy", ScreenVs, CopyFs);
    public static GpuProgram Blur => Get(BlurShader, ScreenVs, BlurFs);
    public static GpuProgram BlurMix => Get(BlurMixShader, ScreenVs, BlurMixFs);
    public static GpuProgram ColorBlind => Get(ColorBlindShader, ScreenVs, ColorBlindFs);
    /// <summary>
    /// This name and InkBleed appear again as literals in ForPass, and must match the shader name
    /// given to the material.
    /// </summary>
    public static GpuProgram RewindLook => Get("RewindLook", ScreenVs, RewindLookFs);
    public static GpuProgram InkBleed => Get("InkBleed", ScreenVs, InkBleedFs);

    const string WorldName = "World";
    /// <summary>
    /// These three names come from the effects themselves, so the materials made with them and the
    /// lookup here cannot drift apart. They have to be constants because ForPass uses them as
    /// switch patterns.
    /// </summary>
    const string BlurShader = BlurEffect.BlurShader;
    const string BlurMixShader = BlurEffect.MixShader;
    const string ColorBlindShader = ColorBlindFilter.FilterShader;

    /// <summary>The program that draws a full-screen pass with a material of this shader.</summary>
    public static GpuProgram ForPass(Material? m) => m?.shader switch
    {
        null => Copy,
        BlurShader => Blur,
        BlurMixShader => BlurMix,
        ColorBlindShader => ColorBlind,
        "Hidden/Copy" => Copy,
        "RewindLook" => RewindLook,
        "InkBleed" => InkBleed,
        _ => ScreenLook,
    };

    /// <summary>
    /// Returns the cached program or compiles it. A program that fails is replaced by raylib's
    /// default shader and cached as well, so the error is logged once and drawing goes on. Uniforms
    /// the default shader lacks resolve to -1 and are skipped.
    /// </summary>
    static GpuProgram Get(string name, string vs, string fs)
    {
        if (_programs.TryGetValue(name, out var p)) return p;
        var shader = R.LoadShaderFromMemory(vs, fs);
        if (!R.IsShaderValid(shader))
        {
            Log.Error($"Shader {name} did not compile; drawing with raylib's default shader");
            shader = new RL.Shader { Id = Raylib_cs.Rlgl.GetShaderIdDefault() };
            unsafe { shader.Locs = Raylib_cs.Rlgl.GetShaderLocsDefault(); }
        }
        p = new GpuProgram(name, shader);
        _programs[name] = p;
        return p;
    }

    /// <summary>
    /// The default shader belongs to raylib and may stand behind several entries, so it is left
    /// alone. Clearing the table makes the next use compile again.
    /// </summary>
    public static void Unload()
    {
        foreach (var p in _programs.Values)
            if (p.Shader.Id != Raylib_cs.Rlgl.GetShaderIdDefault()) R.UnloadShader(p.Shader);
        _programs.Clear();
    }

    // ---- full-screen passes ----------------------------------------------------------------------

    const string ScreenVs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main() {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Pass shaders read the source as texture0, the sampler raylib binds for the texture being
    /// drawn; Blit supplies uTexel, and the other uniforms are filled from the material by name.
    /// This one declares no uTexel, so Blit's value for it is dropped.
    /// </summary>
    const string CopyFs = """
        #version 330
        in vec2 fragTexCoord;
        out vec4 finalColor;
        uniform sampler2D texture0;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    // The rewind: a cold, slightly split and lined image with a darkened rim.
    const string RewindLookFs = """
        #version 330
        in vec2 fragTexCoord;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec2 uTexel;
        void main() {
            vec2 uv = fragTexCoord;
            vec2 d = uv - 0.5;
            vec2 shift = d * uTexel * 6.0;
            vec3 c = vec3(texture(texture0, uv + shift).r, texture(texture0, uv).g, texture(texture0, uv - shift).b);
            float lum = dot(c, vec3(0.299, 0.587, 0.114));
            c = mix(c, vec3(lum) * vec3(0.7, 0.9, 1.2), 0.55);
            float lines = 0.92 + 0.08 * sin(uv.y / max(uTexel.y, 1e-5) * 1.5);
            float vig = smoothstep(0.3, 0.8, length(d) * 1.2);
            c = c * lines * (1.0 - vig * 0.5) + vec3(0.05, 0.12, 0.25) * vig;
            finalColor = vec4(min(c, vec3(1.0)), texture(texture0, uv).a);
        }
        """;

    // Ink bleed: the image over the previous result, which seeps a little into each new frame.
    const string InkBleedFs = """
        #version 330
        in vec2 fragTexCoord;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform sampler2D _PrevFrame;
        uniform float _Bleed;
        void main() {
            vec4 now = texture(texture0, fragTexCoord);
            vec4 before = texture(_PrevFrame, fragTexCoord);
            finalColor = vec4(mix(now.rgb, min(now.rgb, before.rgb), clamp(_Bleed, 0.0, 1.0)), now.a);
        }
        """;

    // The game's screen looks, each a float from 0 (off) to 1 (full): psychic and power tints with a
    // vignette, the death look (desaturated, dark red edges), a bloom-out (1 rests, 100 is white), a blur
    // amount and a fade to black.
    const string ScreenLookFs = """
        #version 330
        in vec2 fragTexCoord;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec2 uTexel;
        uniform float _K_Bring_In;
        uniform float _S_Bring_In;
        uniform float _Death_In;
        uniform float _Bloom_Out;
        uniform float _BloomOut;
        uniform float _Blur_amount;
        uniform float _Fade;

        vec3 sampleBlur(vec2 uv, float r) {
            if (r <= 0.001) return texture(texture0, uv).rgb;
            vec3 acc = vec3(0.0);
            float w = 0.0;
            for (int x = -3; x <= 3; x++)
                for (int y = -3; y <= 3; y++) {
                    float k = exp(-float(x * x + y * y) / 8.0);
                    acc += texture(texture0, uv + vec2(x, y) * uTexel * r * 2.5).rgb * k;
                    w += k;
                }
            return acc / w;
        }

        void main() {
            vec2 uv = fragTexCoord;
            vec3 c = sampleBlur(uv, clamp(_Blur_amount, 0.0, 4.0));
            float a = texture(texture0, uv).a;
            vec2 d = uv - 0.5;
            float vig = smoothstep(0.25, 0.75, length(d) * 1.2);
            float lum = dot(c, vec3(0.299, 0.587, 0.114));
            float k = clamp(_K_Bring_In, 0.0, 1.0);
            c = mix(c, mix(c, vec3(lum) * vec3(0.75, 0.55, 1.15), 0.35) * (1.0 - vig * 0.45) + vec3(0.35, 0.1, 0.55) * vig * 0.6, k);
            float s = clamp(_S_Bring_In, 0.0, 1.0);
            c = mix(c, mix(c, vec3(lum) * vec3(0.7, 1.05, 1.15), 0.35) * (1.0 - vig * 0.4) + vec3(0.05, 0.45, 0.55) * vig * 0.6, s);
            float dth = clamp(_Death_In, 0.0, 1.0);
            c = mix(c, vec3(lum) * (1.0 - vig * 0.7) + vec3(0.45, 0.02, 0.02) * vig, dth);
            float bloom = clamp(log(max(max(_Bloom_Out, _BloomOut), 1.0)) / log(100.0), 0.0, 1.0);
            c = mix(c, vec3(1.0) - (vec3(1.0) - c) * 0.25, bloom) + vec3(bloom * bloom * 0.6);
            c *= 1.0 - clamp(_Fade, 0.0, 1.0);
            finalColor = vec4(min(c, vec3(1.0)), a);
        }
        """;

    // One direction of a 9-tap Gaussian, spread by uSpread texels along uDir.
    const string BlurFs = """
        #version 330
        in vec2 fragTexCoord;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec2 uTexel;
        uniform vec4 uDir; // material vectors arrive as vec4
        uniform float uSpread;
        void main() {
            float w[5] = float[](0.227027, 0.1945946, 0.1216216, 0.054054, 0.016216);
            vec4 acc = texture(texture0, fragTexCoord) * w[0];
            for (int i = 1; i < 5; i++) {
                vec2 o = uDir.xy * uTexel * float(i) * uSpread;
                acc += texture(texture0, fragTexCoord + o) * w[i];
                acc += texture(texture0, fragTexCoord - o) * w[i];
            }
            finalColor = acc;
        }
        """;

    // The sharp image blended towards the blurred one by the blur strength.
    const string BlurMixFs = """
        #version 330
        in vec2 fragTexCoord;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform sampler2D _Blurred;
        uniform float _Strength;
        void main() { finalColor = mix(texture(texture0, fragTexCoord), texture(_Blurred, fragTexCoord), clamp(_Strength, 0.0, 1.0)); }
        """;

    // Colour matrix of the colour-blind mode (rows in uRow0..2), applied to the image.
    const string ColorBlindFs = """
        #version 330
        in vec2 fragTexCoord;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec4 uRow0;
        uniform vec4 uRow1;
        uniform vec4 uRow2;
        void main() {
            vec4 c = texture(texture0, fragTexCoord);
            finalColor = vec4(clamp(vec3(dot(uRow0.xyz, c.rgb), dot(uRow1.xyz, c.rgb), dot(uRow2.xyz, c.rgb)), 0.0, 1.0), c.a);
        }
        """;
}
