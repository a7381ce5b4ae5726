/// <summary>Hides the meshes of a "Walls" object while it stands in this volume.</summary>
public class Stop_Wall : ScriptBehaviour
{
    protected override void OnTriggerEnter(Collider other) => Show(other, false);
    protected override void OnTriggerExit(Collider other) => Show(other, true);

    static void Show(Collider other, bool on)
    {
        if (!other.CompareTag("Walls")) return;
        foreach (var r in other.gameObject.GetComponentsInChildren<MeshRenderer>(true)) r.enabled = on;
    }
}
