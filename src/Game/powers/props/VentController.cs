namespace Ostrevane;

/// <summary>Plays its cut-scene when anything touches its volume.</summary>
public class VentController : ScriptBehaviour
{
    [NonSerialized] PlayableDirector? _director;

    protected override void Start() => _director = GetComponentInChildren<PlayableDirector>(true);

    protected override void OnTriggerEnter(Collider other) => _director.OrNull()?.Play();
}
