namespace Corvella.Timeline;

/// <summary>
/// A cut-scene's stand-in for the cat: while the cut-scene has control the cat follows this transform, otherwise this
/// transform follows the cat, so that a cut-scene starts from where the cat stands.
/// </summary>
public class TimelinePlayer : ScriptBehaviour
{
    [NonSerialized] public Transform? playerXForm;
    public bool timelineHasControl = true;
    public PlayableDirector? introTimeline;

    protected override void Start() => StartRoutine(FindCat());

    IEnumerator FindCat()
    {
        while (Player.Instance is null) yield return null;
        playerXForm = Player.Instance.transform;
        if (!introTimeline.Alive()) timelineHasControl = false;
        foreach (var child in transform) child.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!playerXForm.Alive()) return;
        if (timelineHasControl) playerXForm.SetPositionAndRotation(transform.position, transform.rotation);
        else transform.SetPositionAndRotation(playerXForm.position, playerXForm.rotation);
    }

    public void EnableTimelineControl() => timelineHasControl = true;
    public void DisableTimelineControl() => timelineHasControl = false;
}
