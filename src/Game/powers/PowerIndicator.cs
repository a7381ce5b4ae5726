namespace Corvella.PowerSystems;

/// <summary>
/// A strip of segments showing how much of a network is live: the lowest <see cref="amountPowered"/> segments glow.
/// Node events drive it through <see cref="GainPowerIcon"/> and <see cref="LosePowerIcon"/>.
/// </summary>
public class PowerIndicator : ScriptBehaviour
{
    public static readonly string EmissiveStrength = "_Emissive_Strength";

    public List<Renderer> segments = new();
    public int initialAmountPowered;
    public int amountPowered;
    public float onValue = 1.9f;
    public float offValue;
    /// <summary>Set while the start-up cascade runs; requests are ignored meanwhile.</summary>
    public bool ignore = true;

    protected override void Awake()
    {
        segments = GetComponentsInChildren<Renderer>(true)
            .Where(r => r.gameObject != gameObject && r.gameObject.name.Contains("Segment", StringComparison.Ordinal))
            .OrderBy(r => r.transform.position.Y)
            .ToList();
    }

    protected override void Start() => StartRoutine(Settle());

    System.Collections.IEnumerator Settle()
    {
        yield return Wait.Frames(3);
        amountPowered = initialAmountPowered;
        Paint();
        ignore = false;
    }

    public void GainPowerIcon()
    {
        if (ignore) return;
        amountPowered = Math.Min(amountPowered + 1, segments.Count);
        Paint();
    }

    public void LosePowerIcon()
    {
        if (ignore) return;
        amountPowered = Math.Max(amountPowered - 1, 0);
        Paint();
    }

    void Paint()
    {
        for (int i = 0; i < segments.Count; i++)
        {
            if (!segments[i].Alive()) continue;
            var mats = segments[i].materials;
            if (mats.Length < 2 || mats[1] is not { } m) continue;
            m.SetFloat(EmissiveStrength, i < amountPowered ? onValue : offValue);
        }
    }
}
