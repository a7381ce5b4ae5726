namespace Ostrevane;

/// <summary>
/// Hides whatever enters its volume and shows it again when it leaves (the cat only with <see cref="hidePlayer"/>);
/// objects marked static are left alone.
/// </summary>
public class ToggleMeshRenderers : ScriptBehaviour
{
    public bool hidePlayer;

    protected override void OnTriggerEnter(Collider other) => Show(other, false);
    protected override void OnTriggerExit(Collider other) => Show(other, true);

    void Show(Collider other, bool on)
    {
        var go = other.gameObject;
        if (go.isStatic || (go.CompareTag("Player") && !hidePlayer)) return;
        foreach (var r in go.GetComponentsInChildren<Renderer>(true)) r.enabled = on;
    }
}
