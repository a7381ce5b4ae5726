using System.Numerics;

namespace Mindpaw.Engine.UI;

/// <summary>
/// A picture (a sprite, or a plain colour without one) stretched over the rectangle. A filled image shows
/// <see cref="fillAmount"/> of itself: horizontally from the left (origin 0) or right (1), vertically from the
/// bottom (0) or top (1), or radially around the centre starting at the bottom (0), right (1), top (2) or left (3).
/// In content, "spriteRect" picks a pixel rectangle of the sprite's texture.
/// </summary>
public sealed class Image : Graphic
{
    public enum Type { Simple, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial360 }

    [Serialized("sprite")] Sprite? _sprite;
    /// <summary>Part of the sprite's texture to show, in pixels from the bottom-left (content only; empty: the whole sprite).</summary>
    [Serialized("spriteRect")] Rect _spriteRect;
    [NonSerialized] Sprite? _cut;
    [NonSerialized] Sprite? _override;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    public int fillOrigin;
    [Serialized("fillAmount")] float _fillAmount = 1f;
    public bool fillClockwise = true;
    public Material? material;

    public Sprite? sprite
    {
        get
        {
            if (_sprite is null || _spriteRect.width <= 0 || _spriteRect.height <= 0) return _sprite;
            return _cut ??= new Sprite(_sprite.texture, _spriteRect, new Vector2(0.5f, 0.5f), _sprite.pixelsPerUnit) { name = _sprite.name };
        }
        set
        {
            _sprite = value;
            _spriteRect = default;
            _cut = null;
        }
    }

    /// <summary>Shown instead of <see cref="sprite"/> while set; reads back the sprite in use.</summary>
    public Sprite? overrideSprite
    {
        get => _override ?? sprite;
        set => _override = value;
    }

    public Sprite? activeSprite => overrideSprite;

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Mathx.Clamp01(float.IsNaN(value) ? 0f : value);
    }

    /// <summary>
    /// The visible part as a convex fan in rectangle coordinates (0-1, y up): triangles (p0, p[i], p[i+1]).
    /// Empty when nothing shows.
    /// </summary>
    public void GetFillPolygon(List<Vector2> points)
    {
        points.Clear();
        float a = type == Type.Filled ? _fillAmount : 1f;
        if (a <= 0f) return;
        if (type == Type.Simple || a >= 1f && fillMethod != FillMethod.Radial360)
        {
            AddRect(points, 0, 0, 1, 1);
            return;
        }
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float x0 = fillOrigin == 1 ? 1f - a : 0f, x1 = fillOrigin == 1 ? 1f : a;
                AddRect(points, x0, 0, x1, 1);
                break;
            }
            case FillMethod.Vertical:
            {
                float y0 = fillOrigin == 1 ? 1f - a : 0f, y1 = fillOrigin == 1 ? 1f : a;
                AddRect(points, 0, y0, 1, y1);
                break;
            }
            default:
                RadialFan(points, a);
                break;
        }
    }

    /// <summary>The rectangle's corners counter-clockwise from (x0, y0), added one by one (a list literal would allocate each frame).</summary>
    static void AddRect(List<Vector2> points, float x0, float y0, float x1, float y1)
    {
        points.Add(new Vector2(x0, y0));
        points.Add(new Vector2(x1, y0));
        points.Add(new Vector2(x1, y1));
        points.Add(new Vector2(x0, y1));
    }

    void RadialFan(List<Vector2> points, float amount)
    {
        // angles in degrees, counter-clockwise from +x; the sweep runs clockwise unless told otherwise
        float start = (fillOrigin & 3) switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        float sweep = amount * 360f * (fillClockwise ? -1f : 1f);
        float end = start + sweep;
        points.Add(new Vector2(0.5f, 0.5f));
        points.Add(OnSquare(start));
        float step = fillClockwise ? -90f : 90f;
        // corners lie at 45 + 90k degrees
        float corner = fillClockwise ? MathF.Floor((start - 45f) / 90f) * 90f + 45f : MathF.Ceiling((start - 45f) / 90f) * 90f + 45f;
        if (corner == start) corner += step;
        for (; fillClockwise ? corner > end : corner < end; corner += step) points.Add(OnSquare(corner));
        points.Add(OnSquare(end));
    }

    static Vector2 OnSquare(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        var p = new Vector2(0.5f, 0.5f) + d / m * 0.5f;
        return new Vector2(MathF.Round(p.X, 5), MathF.Round(p.Y, 5));
    }
}
