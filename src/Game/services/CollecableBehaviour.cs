using Ostrevane.Achievements;

namespace Corvella.Collectable;

/// <summary>
/// The tap reaction of a pick-up: the first accepted tap opens the viewer on its collectable, switches its glow off
/// and reports it to the security-camera achievement. It acts once per load of its level.
/// </summary>
public class CollecableBehaviour : WorldSpaceInteraction
{
    public Collectable? m_target;
    public bool showInformationImmediately;
    public GameObject? rendererRoot;
    [NonSerialized] public Renderer[] renderers = [];
    [NonSerialized] public Collider? collider;
    public string collectableOffProperty = "_FX_OFF";
    public string collectableTimeOffsetProperty = "_Time_Offset";
    [NonSerialized] public bool triggered;

    public static void InitGroups() { }

    protected override void Start()
    {
        renderers = rendererRoot ? rendererRoot!.GetComponentsInChildren<Renderer>(true) : [];
        collider = GetComponent<Collider>();
        foreach (var r in renderers)
            for (int i = 0; i < r.sharedMaterials.Length; i++)
                if (r.sharedMaterials[i] is { } m && m.HasProperty(collectableTimeOffsetProperty))
                    r.materials[i]!.SetFloat(collectableTimeOffsetProperty, RandomRange.Range(0, 10));
    }

    public override void Trigger()
    {
        if (triggered || CollectableViewer.Instance is not { } viewer || viewer.LockSystem || PauseMenu.IsPaused || m_target is null) return;
        triggered = true;
        viewer.ShowCollectable(m_target);
        foreach (var r in renderers)
            for (int i = 0; i < r.sharedMaterials.Length; i++)
                if (r.sharedMaterials[i] is { } m && m.HasProperty(collectableOffProperty))
                    r.materials[i]!.SetFloat(collectableOffProperty, 0f);
        AchievementManager.Instance?.TryUnlockAchievementForSecurityCamera(m_target!.collectableName);
    }
}
