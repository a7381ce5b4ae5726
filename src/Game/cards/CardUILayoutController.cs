namespace Ostrevane;

/// <summary>The slot markers of one hand layout (its children, made invisible when it wakes), and the snap of a card onto a slot.</summary>
public class CardUILayoutController : ScriptBehaviour
{
    [NonSerialized] public List<SpriteRenderer> cardImages = new();
    [NonSerialized] public List<Transform> cardTransforms = new();

    protected override void Awake()
    {
        cardTransforms = transform.Cast<Transform>().ToList();
        cardImages = GetComponentsInChildren<SpriteRenderer>(true).ToList();
        foreach (var image in cardImages) image.color = new Color(1f, 1f, 1f, 0f);
    }

    /// <summary>
    /// Snaps a card onto slot <paramref name="idx"/>: onto the slot's place, turned by −90° about its own X axis,
    /// and back under its former parent keeping the world pose.
    /// </summary>
    public void SetTransform(Transform target, int idx)
    {
        if (idx < 0 || idx >= cardTransforms.Count)
        {
            Log.Warning($"{name}: no slot {idx} to place {target.name} on");
            return;
        }
        var formerParent = target.parent;
        target.SetParent(cardTransforms[idx], true);
        target.localPosition = Vector3.Zero;
        target.rotation = target.rotation * Quat.Euler(-90f, 0f, 0f);
        target.SetParent(formerParent, true);
    }
}
