namespace Corvella.PowerSystems;

/// <summary>
/// While the cat, a robot or a chaser stands in this volume, the colliders of its target nodes are off, so they
/// cannot be tapped. Overlapping volumes with a common target hold it off until their last occupant leaves.
/// </summary>
public class DisablePowerSystemOnTriggerVolume : ScriptBehaviour
{
    /// <summary>Per target collider (by its identity), the occupants holding it off; shared by every volume for the whole run.</summary>
    public static readonly Dictionary<int, List<Collider>> offlineComponents = new();

    static DisablePowerSystemOnTriggerVolume() =>
        EngineSystems.OnReset(nameof(DisablePowerSystemOnTriggerVolume), () => offlineComponents.Clear());

    public PowerComponent?[] powerComponentTargets = [];
    [NonSerialized] public Collider?[] powerColliders = [];

    protected override void Start() =>
        powerColliders = powerComponentTargets.Select(t => t.OrNull()?.GetComponent<Collider>()).ToArray();

    static bool Occupant(Collider c) =>
        c.CompareTag("Player") || c.GetComponent<Enemy>() is not null || c.GetComponent<GridGraphRobotFollowPlayer>() is not null;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Occupant(other)) return;
        foreach (var target in powerColliders)
        {
            if (!target.Alive()) continue;
            target.enabled = false;
            int key = target.GetInstanceID();
            if (!offlineComponents.TryGetValue(key, out var holders)) offlineComponents[key] = holders = new List<Collider>();
            // once per volume it entered, so leaving one of two overlapping volumes still holds the target
            holders.Add(other);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Occupant(other)) return;
        foreach (var target in powerColliders)
        {
            if (!target.Alive() || !offlineComponents.TryGetValue(target.GetInstanceID(), out var holders)) continue;
            holders.Remove(other);
            if (holders.Count == 0) target.enabled = true;
        }
    }
}
