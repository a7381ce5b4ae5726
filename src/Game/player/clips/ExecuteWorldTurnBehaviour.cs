namespace Ostrevane;

/// <summary>
/// Forces one world turn when its clip first weighs in, with the undo stack off until that turn has ended,
/// so the forced turn records nothing.
/// </summary>
public sealed class ExecuteWorldTurnBehaviour : PlayableBehaviour
{
    public bool eventFired;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (eventFired || info.weight <= 0.5f) return;
        eventFired = true;
        var game = GameManager.Instance;
        game?.OnWorldTurnEndedEvent.AddListener(ReEnableRewindStack);
        RewindStack.Instance?.DisableStack();
        game?.EndTurn(true);
    }

    public void ReEnableRewindStack()
    {
        GameManager.Instance?.OnWorldTurnEndedEvent.RemoveListener(ReEnableRewindStack);
        RewindStack.Instance?.EnableStack();
    }
}
