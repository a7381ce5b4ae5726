namespace Ostrevane;

/// <summary>Shows or hides the in-level interface and the hand, once the clip's weight first passes one half.</summary>
public sealed class SetGameUIAndCardVisibilityStateBehaviour : PlayableBehaviour
{
    public bool inGameUIVisible;
    public bool cardsVisible;
    bool eventFired;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (eventFired || info.weight <= 0.5f) return;
        eventFired = true;
        if (GameManager.Instance is { } gm)
        {
            if (inGameUIVisible) gm.ShowInGameUI(false);
            else gm.HideInGameUI(false, false);
        }
        CardManager.Instance?.SetCardVisibility(cardsVisible);
    }
}
