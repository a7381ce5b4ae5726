/// <summary>Stops the particle systems of what stands in this volume, and plays them again when it leaves.</summary>
public class DisableParticleSystemsOnTrigger : ScriptBehaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        foreach (var p in other.gameObject.GetComponents<ParticleSystem>()) p.Stop(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        foreach (var p in other.gameObject.GetComponents<ParticleSystem>()) p.Play(true);
    }
}
