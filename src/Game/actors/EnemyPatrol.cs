namespace Ostrevane;

/// <summary>The patrol robot; this early version is only what the psy block's target grid recognises.</summary>
public class EnemyPatrol : ScriptBehaviour
{
}
