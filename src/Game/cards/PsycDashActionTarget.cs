using Corvella.PsyPowers;

namespace Corvella;

/// <summary>The psi dash's target: once the dash tiles show, only those in the key's direction stay.</summary>
public class PsycDashActionTarget : PsyicicActionTarget
{
    public enum EDashDirection { Left = 0, Forward = 1, Right = 2 }

    public EDashDirection _dashDirection = EDashDirection.Forward;

    public Vector3 GetDirection() => _dashDirection switch
    {
        EDashDirection.Left => new Vector3(-1f, 0f, 0f),
        EDashDirection.Right => new Vector3(1f, 0f, 0f),
        _ => new Vector3(0f, 0f, 1f),
    };

    /// <summary>Waiting for the dash tiles; the wait ends when the step, the guide or the level goes.</summary>
    public bool Waiting { get; private set; }

    public override void OnActivatedKey() => StartRoutine(NarrowWhenShown());

    IEnumerator NarrowWhenShown()
    {
        Waiting = true;
        while (StillShown && DashController() is not { visible: true }) yield return null;
        Waiting = false;
        if (StillShown && DashController() is { } dash) dash.HideTilesApartFromDirectionFromGameGuide(GetDirection());
    }

    static PsiDashController? DashController() => Ostrevane.Player.Instance?.dashController.OrNull() ?? PsiDashController.Instance;
}
