namespace Ostrevane;

/// <summary>The cat. This early version holds what the game core reads and calls.</summary>
public class Player : ScriptBehaviour
{
    static Player? _instance;

    [Serialized] PlayerAnimator? playerAnimator;

    /// <summary>True from a death until a rewind ends or the level is unloaded.</summary>
    public bool Dying { get; set; }

    /// <summary>Whether the floor highlight under the cat is on.</summary>
    public bool HighlightEnabled { get; private set; } = true;

    public static Player? Instance
    {
        get
        {
            if (!_instance) _instance = FindFirstObjectByType<Player>();
            return _instance.OrNull();
        }
    }

    public PlayerAnimator? PlayerAnimator => playerAnimator ??= GetComponent<PlayerAnimator>();

    protected override void Awake()
    {
        _instance = this;
        playerAnimator ??= GetComponentInChildren<PlayerAnimator>(true);
    }

    public void HideCardPreview() { }
    public void DisableHighlight() => HighlightEnabled = false;
    public void EnableHighlight() => HighlightEnabled = true;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
