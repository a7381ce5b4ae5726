namespace Corvella;

/// <summary>A dash step: the square to blink to, by its direction from the cat.</summary>
public class PsycDashActionTarget : PsyicicActionTarget
{
    public enum EDashDirection { Left = 0, Forward = 1, Right = 2 }

    public EDashDirection _dashDirection = EDashDirection.Forward;

    /// <summary>The direction in the cat's frame: left (-1, 0, 0), right (1, 0, 0), else ahead (0, 0, 1).</summary>
    public Vector3 GetDirection() => _dashDirection switch
    {
        EDashDirection.Left => new Vector3(-1f, 0f, 0f),
        EDashDirection.Right => new Vector3(1f, 0f, 0f),
        _ => new Vector3(0f, 0f, 1f),
    };

    public override void OnActivatedKey() =>
        (Player.Instance?.dashController.OrNull() ?? Corvella.PsyPowers.PsiDashController.Instance)?.HideTilesApartFromDirectionFromGameGuide(GetDirection());
}
