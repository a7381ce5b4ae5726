using System.Numerics;

namespace Mindpaw.Engine;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Repeat, Clamp, Mirror }

public abstract class Texture : EngineObject
{
    public int width { get; protected set; }
    public int height { get; protected set; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;
}

/// <summary>An image: from a file (drawn by the backend) or from pixels set in code.</summary>
public sealed class Texture2D : Texture
{
    Color[]? _pixels;

    public Texture2D(int width, int height)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        name = "Texture2D";
    }

    internal Texture2D(string file, int width, int height) : this(width, height) { this.file = file; }

    /// <summary>Image file the pixels come from, or null for a texture made in code.</summary>
    public string? file { get; }
    /// <summary>Bumped by <see cref="Apply"/> so the backend re-uploads code-made pixels.</summary>
    public int version { get; private set; }

    public Color GetPixel(int x, int y) => _pixels is null ? Color.white : _pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];
    public void SetPixel(int x, int y, Color c) { (_pixels ??= Filled(Color.white))[y * width + x] = c; }
    public Color[] GetPixels() => (Color[])(_pixels ?? Filled(Color.white)).Clone();
    public void SetPixels(Color[] colors)
    {
        if (colors.Length != width * height) throw new ArgumentException("pixel count does not match the texture size");
        _pixels = (Color[])colors.Clone();
    }
    public void Apply() => version++;
    internal Color[]? Pixels => _pixels;

    Color[] Filled(Color c) { var p = new Color[width * height]; Array.Fill(p, c); return p; }

    public static Texture2D whiteTexture { get; } = new(4, 4) { name = "white" };

    /// <summary>Reads the size from a PNG or JPEG header without decoding the image.</summary>
    internal static Texture2D? FromFile(string file, string resourcePath)
    {
        using var fs = File.OpenRead(file);
        Span<byte> head = stackalloc byte[32];
        int n = fs.Read(head);
        int w = 0, h = 0;
        if (n >= 24 && head[0] == 0x89 && head[1] == (byte)'P' && head[2] == (byte)'N' && head[3] == (byte)'G')
        {
            w = head[16] << 24 | head[17] << 16 | head[18] << 8 | head[19];
            h = head[20] << 24 | head[21] << 16 | head[22] << 8 | head[23];
        }
        else if (n >= 2 && head[0] == 0xFF && head[1] == 0xD8)
        {
            fs.Position = 2;
            while (fs.Position < fs.Length)
            {
                if (fs.ReadByte() != 0xFF) continue;
                int marker = fs.ReadByte();
                if (marker is 0xC0 or 0xC2)
                {
                    fs.Position += 3;
                    h = fs.ReadByte() << 8 | fs.ReadByte();
                    w = fs.ReadByte() << 8 | fs.ReadByte();
                    break;
                }
                int len = fs.ReadByte() << 8 | fs.ReadByte();
                fs.Position += len - 2;
            }
        }
        if (w <= 0 || h <= 0) throw new InvalidDataException("not a PNG or JPEG image");
        return new Texture2D(file, w, h) { name = Path.GetFileName(resourcePath) };
    }
}

/// <summary>A rectangle of a texture used as a picture (UI images, sprite renderers, glyphs).</summary>
public sealed class Sprite : EngineObject
{
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        name = texture.name;
    }

    public Texture2D texture { get; }
    /// <summary>Pixel rectangle in the texture, origin bottom-left.</summary>
    public Rect rect { get; }
    /// <summary>Pivot in normalised sprite coordinates (0.5, 0.5 is the centre).</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    public Vector4 border { get; set; }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f) => new(texture, rect, pivot, pixelsPerUnit);
}
