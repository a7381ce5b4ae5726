namespace Ostrevane;

/// <summary>Blocks its cells in the level's tile validity while enabled.</summary>
public class BlockGridWhileActive : ScriptBehaviour
{
    public Vector3[] positions = [];
    public bool useLocalPosition;
    /// <summary>The positions taken through this transform when <see cref="useLocalPosition"/> is set.</summary>
    public Vector3[] trnsformedPositions = [];
    public EngineEvent onEnable = new();
    public EngineEvent onDisable = new();
    [NonSerialized] RoutineHandle defferedHandle;

    // the cells are taken through the transform once, as they stand when the level loads
    protected override void Awake()
    {
        trnsformedPositions = new Vector3[positions.Length];
        if (useLocalPosition)
            for (int i = 0; i < positions.Length; i++) trnsformedPositions[i] = transform.TransformPoint(positions[i]);
    }

    protected override void OnEnable()
    {
        LevelManager.Instance?.RegisterBlocker(this);
        defferedHandle = Routines.Run(RegisterLater());
        onEnable.Invoke();
    }

    // a blocker that wakes before its level manager registers once the manager exists
    System.Collections.IEnumerator RegisterLater()
    {
        yield return null;
        yield return null;
        if (this) LevelManager.Instance?.RegisterBlocker(this);
    }

    protected override void OnDisable()
    {
        Routines.Kill(defferedHandle);
        LevelManager.Instance?.DeregisterBlocker(this);
        onDisable.Invoke();
    }
}
