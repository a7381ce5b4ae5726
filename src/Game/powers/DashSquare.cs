/*
 * Shows whether the square can be dashed to and plays the feedback when it is chosen.
 * SetVisibleValidaty sets the look, turns the collider back on after DisableInteraction and
 * decides whether the object is active. Flex starts a routine that scales the square, plays the
 * touch effect and deactivates the object; Flexing stays true until the scale is restored.
 */
namespace Corvella.PsyPowers;

/// <summary>One target square of the psi dash, on a grid tile near the cat; valid where the level's floor is.</summary>
public class DashSquare : ScriptBehaviour
{
    public Sprite? validSprite, invalidSprite;
    public Color validColor = new(0.5f, 0.95f, 1f, 0.9f);
    public Color invalidColor = new(1f, 0.35f, 0.35f, 0.6f);
    public ParticleSystem? touchEffect;
    public GameObject? crosshair;
    public AnimationCurve flexcurve = AnimationCurve.EaseInOut(0f, 0f, 0.15f, 1f);
    public float largeSize = 1.2f;

    [NonSerialized] SpriteRenderer? _face;
    [NonSerialized] Collider? _collider;
    [NonSerialized] bool flexing;

    public bool Flexing => flexing;

    protected override void Awake()
    {
        _face = GetComponentInChildren<SpriteRenderer>(true);
        _collider = GetComponentInChildren<Collider>(true);
        SetVisibleValidaty(false, false, false);
        if (touchEffect.Alive())
        {
            // Unparented so that the effect can go on playing after FlexRoutine deactivates the
            // square.
            touchEffect.transform.SetParent(null, true);
            touchEffect.Stop(true);
            touchEffect.Clear(true);
        }
    }

    /// <summary>The level's floor takes the cat at the square's position.</summary>
    public bool IsValid() => LevelManager.Instance is { } level && level.ValidTile(transform.position);

    /// <summary>
    /// With overrideFlag set, overrideValue decides and the floor is not asked. An invalid square
    /// stays visible, in its invalid look, unless hideIfInvalid is set.
    /// </summary>
    public void SetVisibleValidaty(bool overrideFlag, bool overrideValue, bool hideIfInvalid)
    {
        bool valid = overrideFlag ? overrideValue : IsValid();
        if (_face.Alive())
        {
            var sprite = valid ? validSprite : invalidSprite;
            if (sprite.Alive()) _face.sprite = sprite;
            _face.color = valid ? validColor : invalidColor;
        }
        if (_collider.Alive()) _collider.enabled = true;
        gameObject.SetActive(valid || !hideIfInvalid);
    }

    public void HighlightFromGuide()
    {
        if (_face.Alive()) _face.color = IsValid() ? new Color(1f, 0.75f, 0f, 1f) : invalidColor;
    }

    public void DisableInteraction()
    {
        if (_face.Alive()) _face.color = invalidColor;
        if (_collider.Alive()) _collider.enabled = false;
    }

    /// <summary>The chosen square's flex, its touch effect, then it switches off.</summary>
    public void Flex() => Routines.Run(FlexRoutine());

    IEnumerator FlexRoutine()
    {
        flexing = true;
        var face = transform.childCount > 0 ? transform.GetChild(0) : transform;
        var start = face.localScale;
        float length = flexcurve.LastKeyTime;
        for (float t = 0f; t < length && face; t += Time.deltaTime)
        {
            // largeSize is an absolute scale, not a factor: from 1 towards 1.2, a curve value of
            // 0.5 gives 1.1.
            face.localScale = Vector3.Lerp(start, new Vector3(largeSize), Math.Clamp(flexcurve.Evaluate(t), 0f, 1f));
            yield return null;
        }
        // Without this, the next flex would read the enlarged scale as its start.
        if (face) face.localScale = start;
        flexing = false;
        if (touchEffect.Alive() && _face.Alive())
        {
            touchEffect.transform.position = _face.transform.position;
            touchEffect.Play(true);
        }
        // The square may have been destroyed while the routine was waiting between frames.
        if (this) gameObject.SetActive(false);
    }
}
