/*
 * Handles a grid tile from showing to use. After Init, each enabling restores scale and collider,
 * then runs the blocking tests, which may deactivate the tile again at once. SetVisibleValidaty
 * picks sprite, colour and visibility, while the highlight, guide, revert and disable calls fade
 * the same renderer through one shared tween. Flex ends a use: it swells the first child, plays
 * the touch effect and deactivates the tile.
 */
using Corvella.PsyPowers;
using Corvella.PsyPowers.Kinetic;

namespace Ostrevane;

/// <summary>
/// One marker of the targeting grid: a tile a psy block may be dropped on. When it is shown it hides itself
/// where something stands above it or the cat is on it; its picture shows valid, invalid, pressed and guide looks.
/// </summary>
public class InteractionGridTile : ScriptBehaviour
{
    public AnimationCurve flexcurve = AnimationCurve.EaseInOut(0f, 0f, 0.15f, 1f);
    public float largeSize = 1.2f;
    public ParticleSystem? touchEffect;
    public Color validColor = new(0.5f, 0.9f, 1f, 0.9f);
    public Color invalidColor = new(1f, 0.3f, 0.3f, 0.6f);
    public Sprite? validSprite, invalidSprite;
    public GameObject? childCrosshair;
    public Color selectionColor = new(0f, 0.75f, 0f, 1f);
    public Color highlightColor = new(1f, 0.75f, 0f, 1f);
    /// <summary>Where a block dropped on this tile lands, in the tile's space.</summary>
    public Vector3 localDropPoint;
    public bool useRaycast = true, useBoxCast = true, usePlayerDiatnce = true;

    [NonSerialized] public SpriteRenderer? sr;
    [NonSerialized] public Color originalColor;
    [NonSerialized] public bool init, isGameGuideTarget;
    [NonSerialized] bool flexing;
    [NonSerialized] Collider? _collider;
    [NonSerialized] Transform? flexXForm;
    [NonSerialized] Vector3 initialScale;
    [NonSerialized] Tween? _colour;
    [NonSerialized] readonly RaycastHit[] hits = new RaycastHit[5];

    public bool Flexing => flexing;
    public bool IsGameGuideTarget => isGameGuideTarget;
    public Vector3 WorldSpaceDropPoint => transform.TransformPoint(localDropPoint);
    public Vector3 spriteRendererPosition => sr.Alive() ? sr.transform.position : transform.position;

    protected override void Awake()
    {
        // Find must run before the effect is detached, so that GetChild(0) still sees the tile's
        // children in their set-up order.
        Find();
        if (sr.Alive()) sr.enabled = true;
        if (touchEffect.Alive())
        {
            // Detached because Flex deactivates the tile right after starting the effect; as a
            // child it would vanish with it.
            touchEffect.transform.SetParent(null, true);
            touchEffect.Stop(true);
            touchEffect.Clear(true);
            touchEffect.transform.position = spriteRendererPosition;
        }
    }

    /// <summary>
    /// Fills only references that are still missing, so repeated calls are cheap and initialScale
    /// keeps the scale read when the child was first found.
    /// </summary>
    void Find()
    {
        if (transform.childCount > 0 && !flexXForm)
        {
            flexXForm = transform.GetChild(0);
            initialScale = flexXForm.localScale;
        }
        if (!sr) sr = GetComponentInChildren<SpriteRenderer>(true);
        if (!_collider) _collider = GetComponentInChildren<Collider>(true);
    }

    protected override void Start()
    {
        if (sr.Alive()) originalColor = sr.color;
    }

    /// <summary>
    /// Until this is called, enabling the tile neither resets it nor tests for blockers.
    /// </summary>
    public void Init() => init = true;

    // each showing runs the blocking tests
    protected override void OnEnable()
    {
        if (!init) return;
        Find();
        if (sr.Alive()) sr.enabled = true;
        if (flexXForm.Alive()) flexXForm.localScale = initialScale;
        if (_collider.Alive()) _collider.enabled = true;
        if (Blocked()) gameObject.SetActive(false);
    }

    /// <summary>
    /// Both casts share the hits buffer, so each loop reads only the first n entries its own cast
    /// wrote. The ray follows the tile's up and is blocked by any collider outside the tile; the
    /// box, 0.25 in half extent, goes along world up and counts only kinetic objects, the player,
    /// barriers and patrolling enemies.
    /// </summary>
    bool Blocked()
    {
        var p = transform.position;
        var up = transform.up;
        if (useRaycast)
        {
            int n = Physics.RaycastNonAlloc(p, up, hits, float.PositiveInfinity, Physics.AllLayers);
            for (int i = 0; i < n; i++)
                if (hits[i].collider is { } c && c.Alive() && !c.transform.IsChildOf(transform)) return true;
        }
        if (useBoxCast)
        {
            int n = Physics.BoxCastNonAlloc(p, new Vector3(0.25f), Vector3.UnitY, hits, Quaternion.Identity, float.PositiveInfinity, Physics.AllLayers);
            for (int i = 0; i < n; i++)
                if (hits[i].collider is { } c && c.Alive() && !c.transform.IsChildOf(transform)
                    && (c.GetComponentInParent<Corvella.PsyPowers.Kinetic.KineticObject>() || c.CompareTag("Player") || c.GetComponentInParent<PsyBarier>() || c.GetComponentInParent<EnemyPatrol>()))
                    return true;
        }
        // Measured from the sprite, not the tile's origin: a cat 0.4 away blocks, one at exactly
        // 0.5 does not.
        return usePlayerDiatnce && Player.Instance is { } cat && Vector3.Distance(cat.transform.position, spriteRendererPosition) < 0.5f;
    }

    /// <summary>True while the cat stands on top of an object: then no tile may be chosen.</summary>
    public bool IsValid() => Player.Instance is { onTopOfObject: true };

    public void SetVisibleValidaty(bool overrideFlag, bool overrideValue, bool hideWhenInvalid)
    {
        // Without the override, validity is the negation of IsValid, which is true while the cat
        // is on an object; with no player the tile counts as valid.
        bool valid = overrideFlag ? overrideValue : !IsValid();
        Find();
        if (sr.Alive())
        {
            var sprite = valid ? validSprite : invalidSprite;
            if (sprite.Alive()) sr.sprite = sprite;
            // Invalid wins over the guide mark, so a guide target that is invalid still gets
            // invalidColor.
            sr.color = !valid ? invalidColor : isGameGuideTarget ? highlightColor : validColor;
        }
        if (_collider.Alive()) _collider.enabled = true;
        // Activating a hidden, initialised tile runs OnEnable, so a blocked tile can end up
        // inactive even when valid is true.
        gameObject.SetActive(valid || !hideWhenInvalid);
    }

    public void SetHighlightColor() => BlendTo(selectionColor);
    public void SetGameGuideColor()
    {
        isGameGuideTarget = true;
        BlendTo(highlightColor);
    }
    public void RevertToOriginalColor()
    {
        isGameGuideTarget = false;
        BlendTo(originalColor);
    }
    public void Disable()
    {
        // The collider stays off until SetVisibleValidaty or the next initialised enabling turns
        // it on.
        if (_collider.Alive()) _collider.enabled = false;
        BlendTo(invalidColor);
    }

    /// <summary>
    /// Cancels the running fade and starts from the colour now on screen, so two fades never
    /// compete for the renderer and a quick change does not jump.
    /// </summary>
    void BlendTo(Color target)
    {
        _colour?.Cancel();
        if (!sr.Alive()) return;
        var from = sr.color;
        var r = sr;
        _colour = Tween.Play(0.25f, f => r.color = Color.Lerp(from, target, f), null, TweenTime.Scaled, null, gameObject);
    }

    public void SetChildCrosshairPosition()
    {
        if (childCrosshair.Alive()) childCrosshair.transform.position = spriteRendererPosition;
    }

    /// <summary>The used tile's flex; then its touch effect plays and it switches itself off.</summary>
    public void Flex() => Routines.Run(FlexRoutine());

    IEnumerator FlexRoutine()
    {
        flexing = true;
        var x = flexXForm;
        var start = x.Alive() ? x.localScale : Vector3.One;
        float length = flexcurve.LastKeyTime;
        for (float t = 0f; t < length && x.Alive(); t += Time.deltaTime)
        {
            // With the default curve and a start scale of 1, the child is at 1.1 after 0.075 s,
            // where the curve gives 0.5, and nears 1.2 at 0.15 s.
            x.localScale = Vector3.Lerp(start, new Vector3(largeSize), Math.Clamp(flexcurve.Evaluate(t), 0f, 1f));
            yield return null;
        }
        if (x.Alive()) x.localScale = start;
        flexing = false;
        if (touchEffect.Alive())
        {
            // The detached effect does not follow the tile, so it is moved here before playing.
            touchEffect.transform.position = spriteRendererPosition;
            touchEffect.Play(true);
        }
        if (this) gameObject.SetActive(false);
    }
}
