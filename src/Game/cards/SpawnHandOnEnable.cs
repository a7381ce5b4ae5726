namespace Ostrevane;

/// <summary>Carries a deal option for a scene; its enable step and <see cref="SpawnWithDelay"/> do nothing.</summary>
public class SpawnHandOnEnable : ScriptBehaviour
{
    public bool useTwoSeccondDelay;

    protected override void OnEnable() { }

    public void SpawnWithDelay() { }
}
