namespace Mindpaw.Engine.UI;

/// <summary>Base of the UI components: a script with its rectangle at hand.</summary>
public abstract class UIBehaviour : ScriptBehaviour
{
    [NonSerialized] RectTransform? _rt;

    /// <summary>The object's rectangle (added when missing).</summary>
    public RectTransform rectTransform => _rt is not null && _rt.IsAlive ? _rt : _rt = GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    public bool IsActive() => isActiveAndEnabled;
}
