using System.Numerics;

namespace Mindpaw.Engine.UI;

/// <summary>
/// Inline pictures for rich text (controller buttons and the like): a texture and its glyphs, each a pixel
/// rectangle (from the bottom-left) with an optional name. <c>&lt;sprite=N/&gt;</c> picks the N-th glyph,
/// <c>&lt;sprite name="A"&gt;</c> the one named A. Glyphs are drawn <see cref="scale"/> times the font size tall.
/// </summary>
public sealed class GlyphSheet : DataAsset
{
    [Serializable]
    public sealed class Glyph
    {
        public string name = "";
        public Rect rect;
    }

    public Texture2D? texture;
    public List<Glyph> glyphs = new();
    public float scale = 1f;
    [NonSerialized] readonly Dictionary<int, Sprite> _sprites = new();

    public bool TryGet(int index, out Glyph glyph)
    {
        glyph = null!;
        if (index < 0 || index >= glyphs.Count || glyphs[index] is not { } g) return false;
        glyph = g;
        return true;
    }

    public int IndexOf(string glyphName) => glyphs.FindIndex(g => g is not null && g.name == glyphName);

    /// <summary>The glyph as a sprite of the sheet's texture (null without a texture).</summary>
    public Sprite? GetSprite(int index)
    {
        if (texture is null || !TryGet(index, out var g)) return null;
        if (!_sprites.TryGetValue(index, out var s))
            _sprites[index] = s = new Sprite(texture, g.rect, new Vector2(0.5f, 0.5f)) { name = g.name };
        return s;
    }
}
