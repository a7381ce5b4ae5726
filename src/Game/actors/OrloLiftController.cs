/*
 * Polls a tile list gathered once in Start and reacts only on the frame its combined visibility
 * flips, so each sound plays once per change.
 */
using Corvella.GamePlay;

/// <summary>Raises the lift while any appearing floor tile of the level shows and lowers it when none does, with a sound each way.</summary>
public class OrloLiftController : ScriptBehaviour
{
    [NonSerialized] public DynamicGridTile[] followState = [];
    [NonSerialized] public Animator? liftAnim;
    [NonSerialized] public int liftHash = Animator.StringToHash("LifterStatus");
    public string FmodOrloLiftUpEventRef = "";
    public string FmodOrloLiftDownEventRef = "";
    /// <summary>
    /// Holds the last state acted on, true from a raise until the next lowering, however long the
    /// sound lasts.
    /// </summary>
    [NonSerialized] public bool currentlyPlaying;

    protected override void Start()
    {
        // Inactive tiles are included so that ones switched on later still count; tiles created
        // after this search are not followed.
        followState = FindObjectsByType<DynamicGridTile>(FindObjectsInactive.Include).ToArray();
        liftAnim = GetComponentInChildren<Animator>(true);
        liftAnim?.SetBool(liftHash, false);
    }

    protected override void Update()
    {
        // Destroyed tiles are skipped, and an empty list gives false, so the lift stays down.
        bool any = followState.Any(t => t && t.visible);
        if (any && !currentlyPlaying)
        {
            currentlyPlaying = true;
            if (!string.IsNullOrEmpty(FmodOrloLiftUpEventRef)) AudioSystem.PlayOneShot(FmodOrloLiftUpEventRef, transform.position);
            liftAnim?.SetBool(liftHash, true);
        }
        else if (!any && currentlyPlaying)
        {
            currentlyPlaying = false;
            if (!string.IsNullOrEmpty(FmodOrloLiftDownEventRef)) AudioSystem.PlayOneShot(FmodOrloLiftDownEventRef, transform.position);
            liftAnim?.SetBool(liftHash, false);
        }
    }
}
