namespace Corvella.CardSystem;

/// <summary>
/// One orientation's slot layout: a resting and a raised rectangle per slot, the divisor that turns a slot's
/// size into the card scale, and the side of the screen that holds the hand.
/// </summary>
public class CardSpawnHelper : ScriptBehaviour
{
    public enum EHandMode { StackLeft = 0, StackRight = 1 }

    /// <summary>Each slot's resting rectangle and rotation.</summary>
    public Transform?[] endLocations = [];
    /// <summary>Each slot's raised rectangle.</summary>
    public Transform?[] previewLocations = [];
    public float scaleFactor = 1f;
    public Ostrevane.CardUILayoutController? cardUiLayoutController;
    public EHandMode handMode = EHandMode.StackLeft;

    public EHandMode HandMode => handMode;

    /// <summary>Moves the hand to a side: both location arrays reverse when the side changes.</summary>
    public void ToggleHandMode(int hand)
    {
        var mode = (EHandMode)hand;
        if (mode == handMode) return;
        Array.Reverse(endLocations);
        Array.Reverse(previewLocations);
        handMode = mode;
    }
}
