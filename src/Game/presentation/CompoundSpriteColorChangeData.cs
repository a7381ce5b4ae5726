namespace Ostrevane;

/// <summary>One sprite of a <see cref="WSICompoundChangeSpriteColor"/>; its timer is kept between blends.</summary>
public class CompoundSpriteColorChangeData
{
    public SpriteRenderer? target;
    public Color startColor = new(1f, 0.627f, 0.635f, 1f);
    public Color endColor = new(0.627f, 1f, 0.635f, 1f);
    [NonSerialized] public float duration;
    [NonSerialized] public float timer;
    public AnimationCurve animCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    [NonSerialized] public RoutineHandle handle;

    public void SwapColors() => (startColor, endColor) = (endColor, startColor);
}
