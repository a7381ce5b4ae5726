namespace Corvella.UI;

/// <summary>A popup; <see cref="AnyActive"/> is true while at least one is enabled, and in-level input waits meanwhile.</summary>
public class PopupUI : ScriptBehaviour
{
    static int _enabled;

    static PopupUI() => EngineSystems.OnReset(nameof(PopupUI), () => _enabled = 0);

    public static bool AnyActive => _enabled > 0;

    protected override void OnEnable() => _enabled++;
    protected override void OnDisable() => _enabled--;
}
