using System.Text.Json;

namespace Mindpaw.Engine;

/// <summary>A texture that cameras draw into and images show (render textures).</summary>
public class RenderTexture : Texture
{
    static readonly List<RenderTexture> _pool = new();

    public RenderTexture(int width, int height, int depth = 24)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        this.depth = depth;
        name = "RenderTexture";
    }

    public int depth { get; }
    /// <summary>A depth image: the window samples its depth attachment instead of colour.</summary>
    public bool isDepth { get; init; }
    public bool IsCreated() => !_destroyed;
    public bool Create() => true;
    public void Release() { }
    /// <summary>Changes the size (the backend reallocates).</summary>
    public void Resize(int w, int h) { width = Math.Max(1, w); height = Math.Max(1, h); }

    /// <summary>True while handed out by <see cref="GetTemporary"/>.</summary>
    public bool isTemporary { get; private set; }

    /// <summary>A pooled texture of the size for one pass; give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        for (int i = 0; i < _pool.Count; i++)
        {
            var t = _pool[i];
            if (t.width == width && t.height == height && t.depth == depth)
            {
                _pool.RemoveAt(i);
                t.isTemporary = true;
                return t;
            }
        }
        return new RenderTexture(width, height, depth) { name = "TempBuffer", isTemporary = true };
    }

    public static void ReleaseTemporary(RenderTexture? rt)
    {
        if (rt is null || !rt.isTemporary) return;
        rt.isTemporary = false;
        _pool.Add(rt);
        // keep the pool small: drop the oldest
        if (_pool.Count > 16) _pool.RemoveAt(0);
    }

    internal static void ResetPool() => _pool.Clear();

    /// <summary>Reads a render texture resource: {"width": 512, "height": 512, "depth": 24, "filterMode": "Bilinear"}.</summary>
    internal static RenderTexture FromFile(string file, string resourcePath)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file), Content.JsonOptions);
            var root = doc.RootElement;
            string rel = Path.GetRelativePath(Content.Root, file);
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("a render texture is a JSON object");
            int Int(string name, int fallback, int min)
            {
                if (!root.TryGetProperty(name, out var v)) return fallback;
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) && i >= min) return i;
                Log.Error($"{rel}: $.{name}: expected a whole number from {min}, found {v.GetRawText()}; {fallback} used");
                return fallback;
            }
            var rt = new RenderTexture(Math.Min(Int("width", 256, 1), 8192), Math.Min(Int("height", 256, 1), 8192), Int("depth", 24, 0))
            {
                name = Path.GetFileName(resourcePath),
            };
            if (root.TryGetProperty("filterMode", out var fm))
            {
                if (fm.ValueKind == JsonValueKind.String && Enum.TryParse<FilterMode>(fm.GetString(), true, out var mode)) rt.filterMode = mode;
                else Log.Warning($"{rel}: $.filterMode: unknown filter mode {fm.GetRawText()}; Bilinear used");
            }
            return rt;
        }
        catch (JsonException e) { throw new InvalidDataException($"not valid JSON ({e.Message})"); }
    }
}
