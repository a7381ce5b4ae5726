/*
 * Plays a dash card by handing its completion action to a dash controller, preferring the player's
 * own over the shared instance. Act sets active, and either the completion listener or
 * CancelAction clears it. The preview methods use the same controller but leave active alone.
 */
using Corvella.PsyPowers;

namespace Ostrevane;

/// <summary>Hands the turn to the psi dash: the player picks a square to blink to.</summary>
public class PsyDashAction : ActionDefinition
{
    [NonSerialized] public bool active;
    [NonSerialized] OneShotListener? _pending;

    static PsiDashController? Dash => Player.Instance?.dashController.OrNull() ?? PsiDashController.Instance;

    public override void Act(GameObject player, OnCompleteAction? onCompleteAction, bool instantAction)
    {
        _pending?.Remove();
        // With no completion action there is nothing to listen to, so active then stays true until
        // CancelAction.
        _pending = onCompleteAction is null ? null : OneShotListener.Add(onCompleteAction, () => active = false);
        GameManager.Instance?.LockGameControls(true, true);
        if (Dash is { } dash)
        {
            dash.Activate(onCompleteAction ?? new OnCompleteAction());
            dash.ShowTiles();
        }
        active = true;
    }

    public override void CancelAction()
    {
        // Keeps a cancel from shutting down the controller when this card has no dash in progress.
        if (!active) return;
        active = false;
        _pending?.Remove();
        _pending = null;
        if (Dash is { } dash)
        {
            dash.gameObject.SetActive(false);
            dash.Deactivate();
        }
    }

    public override void PreviewAction()
    {
        if (Dash is not { } dash) return;
        dash.gameObject.SetActive(true);
        dash.ShowPreview();
    }

    public override void CancelPreviewAction()
    {
        if (Dash is not { } dash) return;
        dash.HidePreview();
        dash.gameObject.SetActive(false);
        dash.Deactivate();
    }
}
