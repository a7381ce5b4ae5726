namespace Corvella.PsyPowers;

/// <summary>A trigger volume that breaks any psy block entering it, except during a rewind.</summary>
public class PsyBlockDestroyer : ScriptBehaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (RewindStack.Instance is { isRewinding: true }) return;
        if (other.GetComponent<PsyBarier>() is { } block) PsyBarier.DestroySelf(block);
    }
}
