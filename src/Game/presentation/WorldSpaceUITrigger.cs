namespace Ostrevane;

/// <summary>A tap reaction that makes a label from <see cref="textPrefab"/> and shows a fixed text in it.</summary>
public class WorldSpaceUITrigger : WorldSpaceInteraction
{
    public GameObject? textPrefab;
    public Vector3 positionOffset;
    /// <summary>Shown as it stands; not a localisation key.</summary>
    public string text = "";
    public float fadeOutDuration = 1.5f;
    public float fadeOutDelay = 2.5f;
    public float additionalSmudge = 1f;
    public bool triggerOnPlay;
    public float triggerOnPlayDelay;
    /// <summary>Reveal, fade and destroy the label; without it the label stays.</summary>
    public bool cascadeText;

    protected override void Start()
    {
        if (triggerOnPlay) StartRoutine(TriggerLater());
    }

    System.Collections.IEnumerator TriggerLater()
    {
        yield return Wait.Seconds(triggerOnPlayDelay);
        Trigger();
    }

    /// <summary>Every tap makes another label.</summary>
    public override void Trigger()
    {
        if (!textPrefab.Alive()) return;
        var go = Instantiate(textPrefab, transform.position + positionOffset, Quaternion.Identity);
        if (go.GetComponent<WorldSpaceUI>() is not { } label) return;
        label.SetText(text, false);
        if (!cascadeText) return;
        label.additionalSmudge = additionalSmudge;
        label.BeginCascade(true, fadeOutDelay, fadeOutDuration);
    }
}
