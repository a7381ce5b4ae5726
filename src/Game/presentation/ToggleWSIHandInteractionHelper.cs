/*
 * Counts the hand's card errors and, from the set number on, enables two animation components.
 */
namespace Ostrevane;

/// <summary>The world-tap hint: shown, and kept, once the hand has refused enough played cards.</summary>
public class ToggleWSIHandInteractionHelper : ScriptBehaviour
{
    public int errorCountToHighlight = 3;
    [NonSerialized] public int currentCount;
    public ScaleObjectOnEnable? scaleObjectOnEnable;
    public AnimateSpriteRendererColorOnEnable? animateImgColorOnEnable;
    [NonSerialized] CardManager? _hand;

    protected override void OnEnable()
    {
        // Subscribes once however often the object is enabled; if no hand existed yet, the next
        // enabling tries again.
        if (_hand is not null) return;
        _hand = CardManager.Instance;
        _hand?.onCardError.AddListener(ScaleObject);
    }

    protected override void OnDestroy() => _hand.OrNull()?.onCardError.RemoveListener(ScaleObject);

    public void ScaleObject()
    {
        currentCount++;
        // With the default of 3, two errors pass unseen and the third enables both.
        if (currentCount < errorCountToHighlight) return;
        if (animateImgColorOnEnable.Alive()) animateImgColorOnEnable.enabled = true;
        if (scaleObjectOnEnable.Alive()) scaleObjectOnEnable.enabled = true;
    }
}
