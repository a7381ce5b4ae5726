using Mindpaw.Engine;

/// <summary>Hides the renderers of whatever enters its volume, keeping them in a list, and shows them again as they leave.</summary>
public class SetRendererVisibilityInTrigger : ScriptBehaviour
{
    [System.NonSerialized] public System.Collections.Generic.List<Renderer> _renderers = new();

    protected override void OnTriggerEnter(Collider other)
    {
        foreach (var r in other.GetComponentsInChildren<Renderer>(false))
        {
            _renderers.Add(r);
            r.enabled = false;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        foreach (var r in other.GetComponentsInChildren<Renderer>(true))
            if (_renderers.Remove(r)) r.enabled = true;
    }
}
