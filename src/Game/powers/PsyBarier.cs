namespace Corvella.PsyPowers;

/// <summary>The psy block; here only the flag the level reads while a block is being destroyed.</summary>
public class PsyBarier : ScriptBehaviour
{
    /// <summary>True from the start to the end of a block's destruction.</summary>
    public static bool destroyingABlock;
    /// <summary>True while a block is being summoned.</summary>
    public static bool SpawningInBlock { get; set; }
    static PsyBarier? _active;

    static PsyBarier() => EngineSystems.OnReset(nameof(PsyBarier), () =>
    {
        destroyingABlock = false;
        SpawningInBlock = false;
        _active = null;
    });

    /// <summary>Raised once the block has landed.</summary>
    public EngineEvent onSpawnFinished = new();

    protected override void OnEnable() => _active = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(_active, this)) _active = null;
    }

    /// <summary>A block exists and the cat's rounded x and z are those of the block's tile.</summary>
    public static bool IsPlayerOnAnActiveBlock()
    {
        if (_active.OrNull() is not { } block || Ostrevane.Player.Instance is not { } cat) return false;
        var b = Vector3Int.RoundToInt(block.transform.position);
        var c = Vector3Int.RoundToInt(cat.transform.position);
        return b.x == c.x && b.z == c.z;
    }
}
