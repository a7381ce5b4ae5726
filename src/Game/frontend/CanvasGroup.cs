namespace Ostrevane.StandIns;

/// <summary>
/// Stand-in for the UI engine's canvas group until it lands: alpha and the two interaction flags.
/// Files that use it import <c>Ostrevane.StandIns</c>; switching that import to the UI engine is the wiring.
/// </summary>
public class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}
