namespace Ostrevane;

/// <summary>The world-tap controller. While disabled, presses on scene objects and on the cat are ignored.</summary>
public class WorldSpaceInteractionController : ScriptBehaviour
{
    /// <summary>Taps handled in the current level.</summary>
    public int interactionsUsed;
    public EngineEvent onObjectInteracted = new();

    [NonSerialized] readonly HashSet<int> _tapped = new();

    /// <summary>Distinct objects tapped in the current level.</summary>
    public int UniqueInteractions => _tapped.Count;
}
