using System.Numerics;

namespace Mindpaw.Engine.UI;

/// <summary>
/// Something drawn on a canvas in its rectangle: images and texts. Drawn in hierarchy order (later on top), with
/// its colour times the canvas groups' alpha. With <see cref="raycastTarget"/> it takes the pointer (even when
/// fully transparent), unless a canvas group above it does not block raycasts.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public abstract class Graphic : UIBehaviour
{
    [Serialized("color")] Color _color = Color.white;
    public bool raycastTarget = true;
    /// <summary>Colour tint set by a selectable's transition.</summary>
    [NonSerialized] internal Color _tint = Color.white;
    /// <summary>Alpha factor set by a toggle for its check mark.</summary>
    [NonSerialized] internal float _shownAlpha = 1f;

    public Color color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>The nearest enabled canvas above (or on) this object.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>The colour drawn: own colour times the transition tint, the toggle's alpha and the given group alpha.</summary>
    internal Color DrawColor(float groupAlpha)
    {
        var c = _color * _tint;
        c.a *= _shownAlpha * groupAlpha;
        return c;
    }

    /// <summary>Whether a screen point hits this graphic.</summary>
    public virtual bool Raycast(Vector2 screenPoint) => rectTransform.ContainsWorldPoint(screenPoint);
}
