using CV;

namespace Corvella.CardSystem;

// The slot layout of the current orientation, the five backing plates and the relayout after an orientation change.
public partial class CardManager
{
    const int PlateCount = 5;
    static readonly Color PlateShown = new(1f, 1f, 1f, 1f), PlateHidden = new(1f, 1f, 1f, 0f);

    [NonSerialized] public CardSpawnHelper? cardSpawnHelper;
    public CardSpawnHelper? cardSpawnHelperPortrait;
    public CardSpawnHelper? cardSpawnHelperLandscape;
    [NonSerialized] public Vector3[] scaledNormalPositions = [];
    [NonSerialized] public Vector3[] scaledPreviewPositions = [];
    [NonSerialized] public Vector3 scaledCardLocalScale;
    [NonSerialized] public bool refreshingOrientation;
    [NonSerialized] public RoutineHandle refreshScaleHandle;
    public GameObject? cardBackingPrefab;
    /// <summary>Offset of a backing plate from its slot along the world forward axis.</summary>
    public float backingPlateDistance = -0.1f;
    public AnimationCurve backingPlateVisibilityCurve = AnimationCurve.EaseInOut(0f, 0f, 0.15f, 1f);
    /// <summary>The five backing plates; shown and hidden with the in-level interface too.</summary>
    [NonSerialized] public List<Transform> backingPlateTransforms = new(PlateCount);
    [NonSerialized] public List<SpriteRenderer> backingPlateSpriteRenderers = new(PlateCount);
    [NonSerialized] bool _warnedNoPlate;

    public CardSpawnHelper? CardSpawnHelper => cardSpawnHelper;
    public Vector3[] ScaledNormalPositions => scaledNormalPositions;
    public Vector3[] ScaledPreviewPositions => scaledPreviewPositions;
    public CardSpawnHelper.EHandMode GetHandMode => cardSpawnHelper?.handMode ?? CardSpawnHelper.EHandMode.StackLeft;

    /// <summary>A slot's resting place.</summary>
    public Vector3 RestPosition(int slot) => slot >= 0 && slot < scaledNormalPositions.Length ? scaledNormalPositions[slot] : Vector3.Zero;

    /// <summary>A slot's resting rotation: its rectangle's rotation turned by −90° about X.</summary>
    public Quaternion RestRotation(int slot)
    {
        var rect = cardSpawnHelper is { } h && slot >= 0 && slot < h.endLocations.Length ? h.endLocations[slot] : null;
        return (rect?.rotation ?? Quaternion.Identity) * Quat.Euler(-90f, 0f, 0f);
    }

    /// <summary>Measures the slots of the current layout: rest and raised places, the card scale, then the plates.</summary>
    public void CacheScaleTransforms()
    {
        scaledNormalPositions = new Vector3[MaxCards];
        scaledPreviewPositions = new Vector3[MaxCards];
        if (cardSpawnHelper is null) return;
        if (cardSpawnHelper.endLocations.Length < MaxCards || cardSpawnHelper.previewLocations.Length < MaxCards || cardSpawnHelper.endLocations.Take(MaxCards).Concat(cardSpawnHelper.previewLocations.Take(MaxCards)).Any(t => t is null))
        {
            Log.Warning($"Hand layout {cardSpawnHelper.name} has fewer than {MaxCards} slots; the hand is not laid out");
            return;
        }
        var size = SlotRect.Size(cardSpawnHelper.endLocations[0]!);
        float t = MathF.Sqrt(size.X * size.Y) / cardSpawnHelper.scaleFactor;
        scaledCardLocalScale = new Vector3(t, t, t);
        for (int i = 0; i < MaxCards; i++)
        {
            scaledNormalPositions[i] = SlotRect.Centre(cardSpawnHelper.endLocations[i]!);
            scaledPreviewPositions[i] = SlotRect.Centre(cardSpawnHelper.previewLocations[i]!);
        }
        ScaleAndPositionBackingPlate();
    }

    /// <summary>Gives a card the hand's scale (snapped onto the slot first with <paramref name="useParenting"/>) and returns the slot's rest place.</summary>
    public Vector3 ScaleAndPositionCard(Transform card, int slot, bool useParenting)
    {
        if (useParenting) cardSpawnHelper?.cardUiLayoutController?.SetTransform(card, slot);
        card.localScale = scaledCardLocalScale;
        return RestPosition(slot);
    }

    void CreateBackingPlates()
    {
        backingPlateTransforms.Clear();
        backingPlateSpriteRenderers.Clear();
        if (cardBackingPrefab is null)
        {
            if (!_warnedNoPlate) Log.Warning("The hand has no backing plate template; slots show no plates");
            _warnedNoPlate = true;
            return;
        }
        for (int i = 0; i < PlateCount; i++)
        {
            var plate = Instantiate(cardBackingPrefab);
            backingPlateTransforms.Add(plate.transform);
            if (plate.GetComponentInChildren<SpriteRenderer>(true) is { } sr) backingPlateSpriteRenderers.Add(sr);
        }
    }

    bool PlatesGone => backingPlateTransforms.Count == 0 || !backingPlateTransforms[0];

    /// <summary>Places the five plates under their slots (made anew when their scene has destroyed them).</summary>
    public void ScaleAndPositionBackingPlate()
    {
        if (PlatesGone) CreateBackingPlates();
        if (cardSpawnHelper is null) return;
        for (int i = 0; i < backingPlateTransforms.Count && i < cardSpawnHelper.endLocations.Length; i++)
        {
            var plate = backingPlateTransforms[i];
            var rect = cardSpawnHelper.endLocations[i];
            if (!plate || rect is null) continue;
            ScaleAndPositionCard(plate, i, true);
            plate.position = rect.position + new Vector3(0f, 0f, 1f) * backingPlateDistance;
            plate.rotation = rect.rotation * Quat.Euler(-90f, 0f, 0f);
        }
    }

    /// <summary>Fades the plates in or out, only when they stand in the opposite state; a running fade is left alone.</summary>
    public void SetBackingPlateVisibility(bool show)
    {
        if (PlatesGone)
        {
            CreateBackingPlates();
            ScaleAndPositionBackingPlate();
        }
        if (backingPlateSpriteRenderers.Count == 0 || !backingPlateSpriteRenderers[0]) return;
        float a = backingPlateSpriteRenderers[0].color.a;
        if ((show && MathF.Abs(a) < 0.1f) || (!show && MathF.Abs(a - 1f) < 0.1f)) Routines.Run(SetBackingPlateVisibilityAsync(show));
    }

    public System.Collections.IEnumerator SetBackingPlateVisibilityAsync(bool show)
    {
        float d = backingPlateVisibilityCurve.LastKeyTime;
        if (!(d > 0f)) yield break;
        var target = show ? PlateShown : PlateHidden;
        // the curve forwards to show the plates, backwards to hide them
        yield return Tween.Steps(d, k =>
        {
            var c = Color.Lerp(PlateHidden, PlateShown, backingPlateVisibilityCurve.Evaluate((show ? k : 1f - k) * d));
            foreach (var sr in backingPlateSpriteRenderers)
                if (sr && sr.color != target) sr.color = c;
        });
        yield return null;
    }

    /// <summary>Makes every plate transparent at once.</summary>
    public void ForceSetBackingPlateVisibility()
    {
        foreach (var sr in backingPlateSpriteRenderers) if (sr) sr.color = PlateHidden;
    }

    /// <summary>Measures the layout again once the deck's animations could have ended (when the settings are loaded).</summary>
    public void TryUpdateCardScale()
    {
        if (settings is null) return;
        Routines.Kill(refreshScaleHandle);
        refreshScaleHandle = Routines.Run(RefreshCardScale());
    }

    public System.Collections.IEnumerator RefreshCardScale()
    {
        yield return Wait.Seconds(deck?.DeckAnimationCurveDuration ?? 0f);
        CacheScaleTransforms();
        refreshingOrientation = false;
    }

    void OnOrientationChanged(SimpleOrientation orientation)
    {
        if (!refreshingOrientation) SetCardVisibility(false);
        refreshingOrientation = true;
        cardSpawnHelper = orientation == SimpleOrientation.Landscape ? cardSpawnHelperLandscape : cardSpawnHelperPortrait;
        TryUpdateCardScale();
        if (!refreshScaleHandle.IsRunning) refreshingOrientation = false;
        Routines.Run(ShowWhenRelaidOut());
    }

    System.Collections.IEnumerator ShowWhenRelaidOut()
    {
        while (refreshingOrientation) yield return null;
        SetCardVisibility(true);
    }

    /// <summary>Measures the layout, places the plates and shows the hand.</summary>
    public void RescaleAllCards()
    {
        CacheScaleTransforms();
        ScaleAndPositionBackingPlate();
        SetCardVisibility(true);
    }
}
