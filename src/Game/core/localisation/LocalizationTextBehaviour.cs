/*
 * Carries a clip's table name and key to LocalizationTextMixerBehaviour, which shows them while
 * the clip's weight exceeds 0.5.
 */
namespace Ostrevane;

/// <summary>What one subtitle clip shows.</summary>
public class LocalizationTextBehaviour : PlayableBehaviour
{
    public string file = "";
    public string key = "";
    public bool isCollectableEndClip;
    [NonSerialized] public LocalizationTextClip? owner;

    public void Init(LocalizationTextClip clip) => owner = clip;
}
