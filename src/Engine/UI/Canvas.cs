using System.Numerics;

namespace Mindpaw.Engine.UI;

/// <summary>
/// The root of a UI tree drawn over the 3D image. A root canvas covers the screen (overlay) or its camera's view
/// and places its object so that world units are screen pixels; its children lay out in canvas units, which are
/// pixels times <see cref="scaleFactor"/>. With <see cref="ScaleMode.ScaleWithScreenSize"/> the scale follows the
/// reference resolution of the current orientation (portrait when the screen is taller than wide), matching the
/// width (0), the height (1) or a blend. Canvases draw and take the pointer in order of <see cref="sortingOrder"/>
/// (overlay canvases above camera canvases); a nested canvas with <see cref="overrideSorting"/> sorts on its own.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    /// <summary>The camera whose view a <see cref="RenderMode.ScreenSpaceCamera"/> canvas fills (none: the screen).</summary>
    public Camera? worldCamera;
    public int sortingOrder;
    public bool overrideSorting;
    public ScaleMode uiScaleMode = ScaleMode.ConstantPixelSize;
    public Vector2 referenceResolution = new(1920, 1080);
    public Vector2 portraitReferenceResolution = new(1080, 1920);
    [Serialized("matchWidthOrHeight")] float _match;
    [Serialized("scaleFactor")] float _constantScale = 1f;
    [NonSerialized] internal int _order;

    public float matchWidthOrHeight { get => _match; set => _match = Mathx.Clamp01(value); }

    /// <summary>Canvas units to pixels: the constant factor, or the one the reference resolution gives. Setting it sets the constant factor.</summary>
    public float scaleFactor
    {
        get
        {
            if (!isRootCanvas) return rootCanvas.scaleFactor;
            if (uiScaleMode == ScaleMode.ConstantPixelSize) return _constantScale > 0 ? _constantScale : 1f;
            var px = pixelRect;
            var reference = px.height > px.width ? portraitReferenceResolution : referenceResolution;
            if (reference.X <= 0 || reference.Y <= 0) return 1f;
            float logW = MathF.Log2(px.width / reference.X), logH = MathF.Log2(px.height / reference.Y);
            return MathF.Pow(2f, logW + (logH - logW) * _match);
        }
        set => _constantScale = value;
    }

    /// <summary>True when no enabled canvas is above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = _gameObject?.transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { _enabled: true }) return false;
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (var t = _gameObject?.transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { _enabled: true } c) root = c;
            return root;
        }
    }

    /// <summary>The screen area in pixels (bottom-left origin) the root canvas covers.</summary>
    public Rect pixelRect
    {
        get
        {
            var root = isRootCanvas ? this : rootCanvas;
            if (root.renderMode == RenderMode.ScreenSpaceCamera && root.worldCamera is { } cam && cam.IsAlive && cam.targetTexture is null)
                return cam.pixelRect;
            return new Rect(0, 0, Screen.width, Screen.height);
        }
    }

    /// <summary>The root canvas's size in canvas units.</summary>
    public Vector2 canvasSize
    {
        get
        {
            var px = pixelRect;
            float s = scaleFactor;
            return new Vector2(px.width, px.height) / s;
        }
    }

    /// <summary>Where this canvas sorts among the others (root canvases and nested ones that override sorting).</summary>
    internal (int mode, int order, int seq) SortKey
    {
        get
        {
            var root = rootCanvas;
            bool own = isRootCanvas || overrideSorting;
            return (root.renderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0, own ? sortingOrder : root.sortingOrder, _order);
        }
    }

    /// <summary>Places a root canvas's object over its screen area: world units become pixels.</summary>
    internal void PlaceRoot()
    {
        if (!isRootCanvas) return;
        var t = transform;
        var px = pixelRect;
        var rt = rectTransform;
        float s = scaleFactor;
        var pos = new Vector3(px.x + px.width * rt.pivot.X, px.y + px.height * rt.pivot.Y, 0f);
        if (t.position != pos) t.position = pos;
        if (t.rotation != Quaternion.Identity) t.rotation = Quaternion.Identity;
        var parentScale = t.parent?.lossyScale ?? Vector3.One;
        var want = new Vector3(s / NonZero(parentScale.X), s / NonZero(parentScale.Y), 1f / NonZero(parentScale.Z));
        if (t.localScale != want) t.localScale = want;
    }

    static float NonZero(float v) => MathF.Abs(v) < 1e-8f ? 1f : v;

    internal override void EngineEnable()
    {
        UISystem.Add(this);
        PlaceRoot();
    }

    internal override void EngineDisable() => UISystem.Remove(this);
}
