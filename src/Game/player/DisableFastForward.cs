namespace Ostrevane;

/// <summary>Marks a scene without fast-forward; nothing looks for it yet.</summary>
public class DisableFastForward : ScriptBehaviour
{
}
