namespace Ostrevane;

/// <summary>
/// Each tap puts the next material of the list into one slot of its renderer; <see cref="m_resetDuration"/> seconds
/// after the last tap the material the slot had at start comes back.
/// </summary>
public class WSIToggleMaterialWithTimeReset : WorldSpaceInteraction
{
    public int targetMaterialIndex;
    public Material?[] m_materials = [];
    public float m_resetDuration = 1f;
    [NonSerialized] public Material? m_originalMaterial;
    [NonSerialized] public Renderer? rend;
    [NonSerialized] public float delayTimer;
    [NonSerialized] public int m_currentMaterial;
    [NonSerialized] public RoutineHandle resetTimerHandle;

    protected override void Start()
    {
        rend = GetComponent<Renderer>();
        var slots = rend.Alive() ? rend.sharedMaterials : [];
        m_originalMaterial = targetMaterialIndex >= 0 && targetMaterialIndex < slots.Length ? slots[targetMaterialIndex] : null;
        delayTimer = m_resetDuration;
    }

    public override void Trigger()
    {
        if (IsEmpty(m_materials.Length, "materials to toggle")) return;
        m_currentMaterial = (m_currentMaterial + 1) % m_materials.Length;
        MaterialSlots.Put(rend, targetMaterialIndex, m_materials[m_currentMaterial]);
        delayTimer = 0f;
        if (!resetTimerHandle.IsRunning) resetTimerHandle = Routines.Run(ResetLater());
    }

    IEnumerator ResetLater()
    {
        while (delayTimer < m_resetDuration)
        {
            delayTimer += Time.deltaTime;
            yield return null;
        }
        MaterialSlots.Put(rend, targetMaterialIndex, m_originalMaterial);
    }
}
