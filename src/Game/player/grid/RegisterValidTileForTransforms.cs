namespace Ostrevane;

/// <summary>Registers its transforms as valid tiles with the level when it starts.</summary>
public class RegisterValidTileForTransforms : ScriptBehaviour
{
    public Transform[] validTransforms = [];

    protected override void Start()
    {
        if (LevelManager.Instance is not { } level) return;
        foreach (var t in validTransforms)
            if (t) level.RegisterValidTransform(t);
    }
}
