namespace Ostrevane;

/// <summary>One option group of the options card, with its delays before showing and before hiding.</summary>
[Serializable]
public class OptionsCanvasGroups
{
    public AnimateCanvasGroupOnEnable? target;
    public float delayInFromPrevious;
    public float delayOutFromPrevious;
}
