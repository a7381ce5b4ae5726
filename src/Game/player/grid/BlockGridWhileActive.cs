namespace Ostrevane;

/// <summary>Blocks its cells in the level's tile validity while enabled.</summary>
public class BlockGridWhileActive : ScriptBehaviour
{
    public Vector3[] positions = [];
    public bool useLocalPosition;
    /// <summary>The positions taken through this transform when <see cref="useLocalPosition"/> is set.</summary>
    public Vector3[] trnsformedPositions = [];

    protected override void OnEnable()
    {
        if (useLocalPosition)
            trnsformedPositions = positions.Select(p => transform.TransformPoint(p)).ToArray();
        LevelManager.Instance?.RegisterBlocker(this);
    }

    protected override void OnDisable() => LevelManager.Instance?.DeregisterBlocker(this);
}
