/*
 * Draws the UI and the world labels in screen space, as an overlay that Install registers with the
 * backend. Draw paints the labels, then walks the batches from UISystem, and DrawGraphic paints
 * each graphic's outline copies before the graphic itself. Images and raw images meet in DrawFan,
 * which reads the rectangle they left in the shared _corners; UI text and labels meet in
 * DrawGlyph. Engine positions run y up and raylib's y down, so each path subtracts y from the
 * screen height once, after any outline shift. While DrawDump is recording, draws and scissor
 * changes are reported to it too.
 */
using System.Numerics;
using Mindpaw.Engine.UI;
using Raylib_cs;
using EngineTexture = Mindpaw.Engine.Texture2D;
using Image = Mindpaw.Engine.UI.Image;
using RlColor = Raylib_cs.Color;

namespace Mindpaw.Engine.RaylibBackend;

/// <summary>
/// Draws the UI over the 3D image: first the world labels (facing the screen, far
/// ones first), then every canvas
/// in sort order with its images, fills, raw images, texts (rich-text colours, sizes and glyphs) and outlines,
/// each with its canvas groups' alpha and clipped by the masks above it. Also makes text measure with the font.
/// </summary>
public static class UiDrawer
{
    /// <summary>The GPU texture a camera renders into, for raw images that show a render texture (set by the window host).</summary>
    public static Func<RenderTexture, Raylib_cs.Texture2D?>? RenderTextures { get; set; }

    /// <summary>
    /// Scratch points, refilled for each image just before DrawFan, so nothing in them outlives one
    /// graphic.
    /// </summary>
    static readonly List<Vector2> _fill = new();
    static readonly Vector3[] _corners = new Vector3[4];

    public static void Install()
    {
        TextLayout.metrics = new RaylibFontMetrics();
        RaylibBackend.AddOverlay("ui", 100, Draw);

    }

    /// <summary>
    /// The shift of the second copy that makes a glyph bold: 1 pixel up to size 24, 2 at size 48.
    /// RaylibFontMetrics adds the same amount to a bold advance, so a change here moves the layout
    /// as well as the drawing.
    /// </summary>
    internal static float BoldOffset(float size) => MathF.Max(1f, size / 24f);

    static float H => Screen.height;

    static void Draw()
    {

        // Turned back on in the finally block, so an exception from the labels or the batches does
        // not leave culling off for later drawing.
        Rlgl.DisableBackfaceCulling();
        try
        {
            DrawWorldLabels();
            foreach (var batch in UISystem.CollectBatches())
                foreach (var item in batch.items)
                {
                    if (item.clipped)
                    {
                        var c = item.clip;
                        // An empty clip hides the whole graphic; leaving before BeginScissorMode
                        // keeps the begin and end calls paired.
                        if (c.width <= 0 || c.height <= 0) continue;
                        // Scissor rectangles start at the top left, so the clip's upper edge gives
                        // y: with a screen height of 600 and yMax 200.25, y is floor(399.75) =
                        // 399.
                        int x = (int)MathF.Floor(c.xMin), y = (int)MathF.Floor(H - c.yMax), w = (int)MathF.Ceiling(c.width), h = (int)MathF.Ceiling(c.height);
                        Raylib.BeginScissorMode(x, y, w, h);
                        if (DrawDump.Recording) DrawDump.Scissor(x, y, w, h);
                    }
                    // Caught per graphic, so one that fails neither stops the rest nor skips the
                    // EndScissorMode below.
                    try { DrawGraphic(item.graphic, item.alpha); }
                    catch (Exception e) { Log.Exception(e, $"drawing {item.graphic.name}"); }
                    if (item.clipped)
                    {
                        Raylib.EndScissorMode();
                        if (DrawDump.Recording) DrawDump.EndScissor();
                    }
                }
        }
        finally { Rlgl.EnableBackfaceCulling(); }
    }

    static void DrawGraphic(Graphic g, float alpha)
    {
        var color = g.DrawColor(alpha);
        // Text goes on even when transparent: its outline can still show when useGraphicAlpha is
        // off, and DrawGlyph drops the invisible glyphs itself.
        if (color.a <= 0.001f && g is not Text) return;
        var outline = g.GetComponent<Outline>();
        if (outline is { isActiveAndEnabled: true })
        {
            var oc = outline.effectColor;
            if (outline.useGraphicAlpha) oc.a *= color.a;
            var d = outline.effectDistance;
            // Four diagonal copies, drawn first so that the graphic covers their middle. A
            // distance of (1, -1) gives (1, -1), (1, 1), (-1, -1) and (-1, 1).
            Span<Vector2> offsets = [d, new Vector2(d.X, -d.Y), new Vector2(-d.X, d.Y), -d];
            foreach (var off in offsets)
                DrawShape(g, oc, WorldOffset(g, off), true);
        }
        DrawShape(g, color, Vector2.Zero, false);
    }

    /// <summary>A shift given in the graphic's canvas units, in screen pixels.</summary>
    static Vector2 WorldOffset(Graphic g, Vector2 local)
    {
        var w = g.transform.TransformVector(new Vector3(local, 0));
        return new Vector2(w.X, w.Y);
    }

    static void DrawShape(Graphic g, Color color, Vector2 offset, bool asOutline)
    {
        // Other kinds of graphic match no case and draw nothing. Only text needs asOutline,
        // because its tags and glyph sprites would otherwise override the outline colour.
        switch (g)
        {
            case Image img: DrawImage(img, color, offset); break;
            case RawImage raw: DrawRaw(raw, color, offset); break;
            case Text text: DrawText(text, color, offset, asOutline); break;
        }
    }

    // ---- images ------------------------------------------------------------------------------

    static void DrawImage(Image img, Color color, Vector2 offset)
    {
        img.rectTransform.GetWorldCorners(_corners);
        var sprite = img.activeSprite;
        // Stays null without a sprite or a usable texture; the shape is then filled with the plain
        // colour.
        Raylib_cs.Texture2D? tex = sprite is null ? null : UiTextures.Get(sprite.texture);
        Rect uv = new(0, 0, 1, 1);
        if (sprite is not null && tex is not null)
        {
            // Pixels to texture fractions: a 16x16 sprite at (32, 0) in a 64x64 texture becomes
            // (0.5, 0, 0.25, 0.25).
            var r = sprite.rect;
            float tw = sprite.texture.width, th = sprite.texture.height;
            uv = new Rect(r.x / tw, r.y / th, r.width / tw, r.height / th);
        }
        img.GetFillPolygon(_fill);
        // Fewer than three points enclose no area, so there is no triangle to draw.
        if (_fill.Count < 3) return;
        DrawFan(tex, uv, _fill, offset, color, false);
    }

    static void DrawRaw(RawImage raw, Color color, Vector2 offset)
    {
        raw.rectTransform.GetWorldCorners(_corners);
        Raylib_cs.Texture2D? tex = null;
        bool flip = false;
        switch (raw.texture)
        {
            case EngineTexture t2: tex = UiTextures.Get(t2); break;
            // Render textures hold their rows bottom-up, hence the flip. With no RenderTextures
            // callback this case does not match and the rectangle is drawn plain.
            case RenderTexture rt when RenderTextures is { } get: tex = get(rt); flip = true; break;
        }
        _fill.Clear();
        _fill.Add(new(0, 0));
        _fill.Add(new(1, 0));
        _fill.Add(new(1, 1));
        _fill.Add(new(0, 1));
        DrawFan(tex, raw.uvRect, _fill, offset, color, flip);
    }

    /// <summary>
    /// A convex fan over the rectangle in <see cref="_corners"/>: points in rectangle coordinates (0-1, y up),
    /// textured by <paramref name="uv"/> (texture coordinates, y up) or plain when there is no texture.
    /// </summary>
    static void DrawFan(Raylib_cs.Texture2D? tex, Rect uv, List<Vector2> pts, Vector2 offset, Color color, bool flipV)
    {
        // Three corners are enough: any point is bl + right * x + up * y, which also holds for a
        // rotated or skewed rectangle.
        Vector2 bl = Xy(_corners[0]) + offset, tl = Xy(_corners[1]) + offset, br = Xy(_corners[3]) + offset;
        Vector2 right = br - bl, up = tl - bl;
        // each triangle goes out as a quad with its last corner twice: the batch stays in quad mode, which keeps the texture
        Rlgl.SetTexture(tex?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        var c = ToRl(color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Span<Vector4> dumped = stackalloc Vector4[4];
        // n points give n - 2 triangles that share the first point: four points give 0-1-2 and
        // 0-2-3. This covers the shape properly only if it is convex.
        for (int i = 1; i + 1 < pts.Count; i++)
        {
            Span<Vector2> quad = [pts[0], pts[i], pts[i + 1], pts[i + 1]];
            for (int k = 0; k < quad.Length; k++)
            {
                var p = quad[k];
                float u = uv.x + uv.width * p.X, v = uv.y + uv.height * p.Y;
                // Set before Vertex2f, which takes the current texture coordinate. Image files
                // keep their top row first, so v = 0, the bottom, is sent as 1 unless flipV is
                // set.
                Rlgl.TexCoord2f(u, flipV ? v : 1f - v);
                var s = bl + right * p.X + up * p.Y;
                Rlgl.Vertex2f(s.X, H - s.Y);
                dumped[k] = new Vector4(s.X, H - s.Y, u, flipV ? v : 1f - v);
            }
            if (DrawDump.Recording) DrawDump.Quad(tex ?? TextureCache.White, c, dumped);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ---- text --------------------------------------------------------------------------------

    static void DrawText(Text text, Color color, Vector2 offset, bool asOutline)
    {
        var layout = text.CurrentLayout();
        var origin = text.BlockOrigin(layout);
        var t = text.transform;
        // Glyphs are placed through the full transform but drawn upright, with this one factor for
        // both width and height; the absolute value keeps sizes positive under a mirrored scale.
        float scale = MathF.Abs(t.lossyScale.Y);
        foreach (var placed in layout.glyphList)
        {
            var box = placed.box;
            // Boxes measure down from the top of the block while the origin is y up, so box.y is
            // subtracted: origin 50 and box 20 give 30.
            var topLeft = t.TransformPoint(new Vector3(origin.X + box.x, origin.Y - box.y, 0));
            var screen = new Vector2(topLeft.X + offset.X, H - (topLeft.Y + offset.Y));
            DrawGlyph(placed.element, text.spriteAsset, screen, box.width * scale, box.height * scale, color, asOutline);
        }
    }

    /// <summary>One laid-out element at a raylib screen position (top-left, y down) and pixel size.</summary>
    static void DrawGlyph(RichText.Element e, GlyphSheet? sheet, Vector2 screen, float w, float h, Color baseColor, bool asOutline)
    {
        if (e.isLineBreak || e.isSpace) return;
        var c = baseColor;
        // A colour tag replaces the colour but still fades with the text: tag alpha 0.5 on base
        // alpha 0.8 gives 0.4. Outline copies ignore tags and stay in one colour.
        if (!asOutline && e.color is { } tag) c = new Color(tag.r, tag.g, tag.b, tag.a * baseColor.a);
        c.a *= e.alpha;
        if (c.a <= 0.001f) return;
        if (e.isGlyph)
        {
            // A glyph with no sheet, sprite or texture is left out, with nothing drawn in its
            // place.
            if (sheet?.GetSprite(e.glyph) is not { } sprite || UiTextures.Get(sprite.texture) is not { } tex) return;
            var r = sprite.rect;
            // Sprite rectangles count y from the bottom and the source rectangle from the top: in
            // a texture 128 high, y 96 with height 32 starts at 0.
            var src = new Rectangle(r.x, sprite.texture.height - r.y - r.height, r.width, r.height);
            // glyphs keep their own colours; only the alpha follows the text
            var tint = asOutline ? ToRl(c) : ToRl(new Color(1, 1, 1, c.a));
            Raylib.DrawTexturePro(tex, src, new Rectangle(screen.X, screen.Y, w, h), Vector2.Zero, 0f, tint);
            if (DrawDump.Recording) DrawDump.Rectangle(tex, src, new Rectangle(screen.X, screen.Y, w, h), tint);
            return;
        }
        float px = h;
        if (px < 1f) return;
        // The font is fetched for the rounded size but drawn at the exact px, so text can scale
        // smoothly between whole sizes.
        var font = FontLibrary.Get((int)MathF.Round(px));
        var rc = ToRl(c);
        Raylib.DrawTextCodepoint(font, e.codepoint, screen, px, rc);
        if (e.bold) Raylib.DrawTextCodepoint(font, e.codepoint, screen + new Vector2(BoldOffset(px), 0), px, rc);
        if (DrawDump.Recording)
        {
            DrawDump.Glyph(font, e.codepoint, screen, px, rc);
            if (e.bold) DrawDump.Glyph(font, e.codepoint, screen + new Vector2(BoldOffset(px), 0), px, rc);
        }
    }

    // ---- world labels ------------------------------------------------------------------------

    /// <summary>World labels, screen-aligned at their projected positions, far ones first (billboard sprites are drawn by the 3D pass, with depth).</summary>
    static readonly List<(float depth, Renderer r, Vector3 screen, float pixelSize)> _labels = new();

    static void DrawWorldLabels()
    {
        var items = _labels;
        items.Clear();
        var renderers = RenderRegistry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.isVisible) continue;
            if (r is WorldText { text.Length: > 0 })
            {
                var cam = CameraFor(r.gameObject.layer);
                if (cam is null) continue;
                // Labels that the camera cannot place on screen are dropped before sorting.
                if (!((WorldText)r).ScreenPlacement(cam, out var sp, out float px)) continue;
                items.Add((sp.Z, r, sp, px));
            }
        }
        // far first; equal depths keep their order
        for (int i = 1; i < items.Count; i++)
        {
            // Insertion sort; the strict comparison keeps ties in order. Depths 3, 8a, 8b become
            // 8a, 8b, 3, as 8b moves past 3 and stops at 8a.
            var item = items[i];
            int j = i - 1;
            for (; j >= 0 && items[j].depth < item.depth; j--) items[j + 1] = items[j];
            items[j + 1] = item;
        }
        foreach (var (_, r, sp, px) in items)
        {
            var label = (WorldText)r;
            if (!WorldText.DrawnAt(px)) continue;
            var layout = label.Layout(px);
            var anchor = label.Anchor;
            // The anchor is a fraction of the label, y up. At screen point (300, 400) with height
            // 600, an 80x20 label anchored at (0.5, 0) starts at (260, 180), just above the point.
            // The layout is already in pixels, so its boxes need no scaling.
            var topLeft = new Vector2(sp.X - layout.size.X * anchor.X, H - sp.Y - layout.size.Y * (1f - anchor.Y));
            foreach (var placed in layout.glyphList)
            {
                var b = placed.box;
                DrawGlyph(placed.element, label.spriteAsset, topLeft + new Vector2(b.x, b.y), b.width, b.height, label.color, false);
            }
        }
    }

    /// <summary>
    /// Prefers the main camera, then the first registered one that draws to the screen and shows
    /// the layer. On null the caller skips the label.
    /// </summary>
    static Camera? CameraFor(int layer)
    {
        if (Camera.main is { } main && main.targetTexture is null && main.cullingMask.Contains(layer)) return main;
        var cameras = RenderRegistry.Cameras;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i] is { targetTexture: null } c && c.cullingMask.Contains(layer)) return c;
        return null;
    }

    static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    static RlColor ToRl(Color c)
    {
        // Clamped after rounding, so a channel above 1 or below 0 saturates instead of wrapping
        // round: 1.2 gives 306, stored as 255.
        static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
        return new RlColor(B(c.r), B(c.g), B(c.b), B(c.a));
    }
}
