namespace Corvella.CardSystem;

/// <summary>
/// Pointer input on the hand: a press raises a card and shows its preview, sliding onto another card switches
/// to it, dragging away lowers it, and a release over the held card asks the hand to play it.
/// </summary>
public class CardInputManager
{
    public const int CardLayerMask = 256;
    const float RayLength = 20f;

    [NonSerialized] public RaycastHit[] nonAllocRaycastHits = new RaycastHit[1];
    [NonSerialized] public Transform? currentCard;
    [NonSerialized] public int currentCardIDX;
    [NonSerialized] public bool interactingWithCards;
    [NonSerialized] public int errorCounter;
    /// <summary>The camera that renders the hand.</summary>
    public Camera? targetCamera;
    /// <summary>Tolerance, in world units at the card's depth, around a held card before a drag leaves it.</summary>
    public float cardMargin = 0.5f;
    [NonSerialized] public CardManager? cardManager;
    public string FmodCardErrorSfx = "event:/SFX/UI/InGame/UI_Game_Move_Invalid_Grid";

    public bool InteractingWithCards => interactingWithCards;

    public void Init() { }

    int MaxCards => cardManager?.Settings?.maxCards ?? 0;

    /// <summary>The hand's per-frame pointer step; a failure ends the step for this frame, leaving the state as it was.</summary>
    public void Update()
    {
        try { Step(); }
        catch (Exception e) { Log.Exception(e, "card input"); }
    }

    void Step()
    {
        if (cardManager is null || Corvella.UI.PopupUI.AnyActive) return;
        if (Input.GetMouseButtonDown(0))
        {
            if (LevelManager.Instance is { } level && level.ShouldHaveCachedTiles()) level.CachePositions();
            if (!CastCardRay(out var hit)) return;
            Time.timeScale = 1f;
            cardManager.CancelPsycCard();
            interactingWithCards = true;
            if (currentCard) Lower(currentCard!, cardManager.CardTransforms.IndexOf(currentCard!));
            currentCard = hit.collider!.transform;
            currentCardIDX = cardManager.CardTransforms.IndexOf(currentCard);
            if (currentCardIDX >= 0 && currentCardIDX < MaxCards) Routines.Run(ToggleToPreviewLocation(currentCard, currentCardIDX, true));
            PlayOneShot(cardManager.FmodCardSelectDownEvent);
            return;
        }
        if (Input.GetMouseButton(0) && interactingWithCards)
        {
            if (!currentCard || currentCardIDX < 0)
            {
                PhysicsCheckForNewCard();
                return;
            }
            if (!PointerLeftCard()) return;
            if (PhysicsCheckForNewCard()) return;
            Lower(currentCard!, currentCardIDX);
            currentCardIDX = -1;
            currentCard = null;
            return;
        }
        if (Input.GetMouseButtonUp(0))
        {
            if (currentCard) TryExecuteCard(currentCard!, currentCardIDX);
            currentCardIDX = -1;
            currentCard = null;
            interactingWithCards = false;
        }
    }

    /// <summary>Whether the pointer is over a card of the hand now, whether or not this frame's step has run yet.</summary>
    public bool PointerOnCard() => CastCardRay(out _);

    bool CastCardRay(out RaycastHit hit)
    {
        hit = default;
        if (targetCamera is null || !targetCamera) return false;
        var ray = targetCamera.ScreenPointToRay(Input.mousePosition);
        if (Physics.RaycastNonAlloc(ray, nonAllocRaycastHits, RayLength, CardLayerMask) == 0) return false;
        hit = nonAllocRaycastHits[0];
        return hit.collider is not null;
    }

    // a pointer below the card never leaves it; the outer side of the end slots has the full margin
    bool PointerLeftCard()
    {
        var hand = cardManager!;
        if (currentCardIDX >= hand.Cards.Count || hand.Cards[currentCardIDX].cardRenderer is not { } r || !r || targetCamera is null) return false;
        float depth = Vector3.Distance(currentCard!.position, targetCamera.transform.position);
        var mouse = Input.mousePosition;
        var p = targetCamera.ScreenToWorldPoint(new Vector3(mouse.X, mouse.Y, depth));
        var b = r.bounds;
        float m = cardMargin;
        if (p.Y > b.max.Y + m) return true;
        if (currentCardIDX == 0) return p.X > b.max.X + m / 2f || p.X < b.min.X - m;
        if (currentCardIDX == MaxCards - 1) return p.X > b.max.X + m || p.X < b.min.X - m / 2f;
        return p.X > b.max.X + m / 2f || p.X < b.min.X - m / 2f;
    }

    /// <summary>Whether the pointer now holds a different hand card; if so the old one is lowered and the new one raised.</summary>
    public bool PhysicsCheckForNewCard()
    {
        var hand = cardManager!;
        if (!CastCardRay(out var hit)) return false;
        var root = hit.collider!.transform.root;
        if (currentCard == root) return false;
        if (currentCard) Lower(currentCard!, currentCardIDX);
        currentCard = root;
        currentCardIDX = hand.CardTransforms.IndexOf(root);
        if (currentCardIDX >= 0 && currentCardIDX < MaxCards) Routines.Run(ToggleToPreviewLocation(root, currentCardIDX, true));
        hand.CancelPsycCard();
        return true;
    }

    void Lower(Transform card, int idx)
    {
        if (idx >= 0 && idx < MaxCards) Routines.Run(ToggleToPreviewLocation(card, idx, false));
    }

    /// <summary>Raises a card to its preview place with its preview shown, or lowers it to its rest place with the preview hidden.</summary>
    public System.Collections.IEnumerator ToggleToPreviewLocation(Transform card, int idx, bool toPreview)
    {
        var hand = cardManager;
        if (hand is null || idx < 0 || idx >= MaxCards || idx >= hand.ScaledNormalPositions.Length)
        {
            Log.Error("Unable to toggle to preview location. IDX Out of range");
            yield break;
        }
        TogglePreviewVisual(idx, toPreview);
        var rest = hand.ScaledNormalPositions[idx];
        var raised = hand.ScaledPreviewPositions[idx];
        var from = toPreview ? rest : raised;
        var to = toPreview ? raised : rest;
        float duration = hand.Settings?.previewAnimationDuration ?? 0.05f;
        if (duration > 0f)
        {
            yield return Tween.Steps(duration, x =>
            {
                if (card) card.position = from + (to - from) * Mathx.SmoothStep(0f, 1f, x);
            });
            yield return null;
        }
        if (card) card.position = to;
    }

    /// <summary>Shows or hides the preview of the card in a slot.</summary>
    public void TogglePreviewVisual(int idx, bool toPreview)
    {
        var cards = cardManager?.Cards;
        if (cards is null || idx < 0 || idx >= cards.Count || !cards[idx]) return;
        if (toPreview) cards[idx].SetCardPreview();
        else cards[idx].HideCardPreview(true, false);
    }

    /// <summary>
    /// The play request of a released or confirmed card: the cancel card cancels the waiting psychic card, a dud
    /// (or any card while the first hand is dealt) sinks back, a refused play is counted (three in a row in the first levels highlight the rewind button).
    /// </summary>
    public void TryExecuteCard(Transform card, int idx)
    {
        var hand = cardManager;
        if (hand is null) return;
        if (idx < 0) idx = hand.CardTransforms.IndexOf(card);
        if (hand.IsCancelCard(card))
        {
            hand.CancelPsycCard();
            PlayOneShot(hand.FmodCardSelectUpEvent);
            return;
        }
        if (idx < 0 || idx >= hand.Cards.Count) return;
        var target = hand.Cards[idx];
        // a card released before the deal is done goes back to its slot; it is no refusal
        if (target.isDudCard || hand.Dealing)
        {
            Routines.Run(ToggleToPreviewLocation(card, idx, false));
            return;
        }
        if (!hand.ExecuteCard(target, idx))
        {
            hand.onCardPreviewCanceled.Invoke();
            target.HideCardPreview(true, false);
            Routines.Run(ToggleToPreviewLocation(card, idx, false));
            errorCounter++;
            if (errorCounter > 2 && (SceneController.Instance?.CurrentScene ?? SceneManager.GetActiveScene().buildIndex) <= SCENE_INDEX_DEFINES.ACT_1_2)
                RewindStack.Instance?.HighlightRewind();
            PlayOneShot(FmodCardErrorSfx);
            hand.onCardError.Invoke();
            return;
        }
        errorCounter = 0;
        PlayOneShot(hand.FmodCardSelectUpEvent);
    }

    static void PlayOneShot(string path)
    {
        if (!string.IsNullOrEmpty(path)) Mindpaw.Engine.Audio.AudioSystem.PlayOneShot(path);
    }
}
