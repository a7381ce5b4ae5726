using Corvella.PsyPowers;

namespace Corvella.GamePlay.ConveyerBelts;

/// <summary>
/// A belt: a trigger volume over a strip of floor that, at each world-turn start, carries every item standing in it
/// one step along <see cref="localSpaceDirection"/> (in its own axes). Each carry is an undo step; the belt keeps the
/// level busy from the start of its step until its supervisor has seen every carry end.
/// </summary>
public class ConveyerBeltVolume : ScriptBehaviour
{
    public BoxCollider? volume;
    public List<ConveyerBeltItem> itemsOnBelt = new();
    public Vector3 localSpaceDirection = new(0f, 0f, 1f);
    public AnimationCurve movementCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float duration = 1f;
    public EngineEvent OnConveyerBeltStart = new();
    public EngineEvent OnConveyerBeltStop = new();
    [NonSerialized] public List<RoutineHandle> executionHandles = new();

    [NonSerialized] LevelManager? _level;

    public float Duration => duration;

    protected override void Awake()
    {
        if (!volume.Alive()) volume = GetComponent<BoxCollider>();
        if (volume.Alive()) volume.isTrigger = true;
        if (duration <= 0.01f) duration = movementCurve.LastKeyTime;
    }

    protected override void Start()
    {
        if (duration <= 0.01f) duration = movementCurve.LastKeyTime;
        _level = LevelManager.Instance;
        if (_level is not null) _level.OnWorldTurnStart += Execute;
    }

    protected override void OnDestroy()
    {
        if (_level is not null) _level.OnWorldTurnStart -= Execute;
        _level = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.GetComponent<ConveyerBeltItem>() is { } item && item) RegisterObject(item);
    }

    protected override void OnTriggerExit(Collider other)
    {
        itemsOnBelt.RemoveAll(i => !i);
        if (other.gameObject.GetComponent<ConveyerBeltItem>() is { } item) itemsOnBelt.Remove(item);
    }

    public void RegisterObject(ConveyerBeltItem item)
    {
        if (!itemsOnBelt.Contains(item)) itemsOnBelt.Add(item);
    }

    /// <summary>The world-turn step.</summary>
    public void Execute()
    {
        var level = LevelManager.Instance ?? _level;
        level?.IncrementCurrentWorldTurnObjectCount();
        var seen = new List<ConveyerBeltItem>();
        foreach (var i in itemsOnBelt)
            if (!seen.Contains(i)) seen.Add(i);
        itemsOnBelt = seen;
        OnConveyerBeltStart.Invoke();
        for (int i = 0; i < itemsOnBelt.Count; i++)
            if (itemsOnBelt[i] && itemsOnBelt[i].gameObject.activeInHierarchy)
                executionHandles.Add(Routines.Run(MoveObject(i), UndoableStep.LevelTag));
        // untagged: a kill of the level's routines still ends the step and gives the busy count back
        Routines.Run(ConveyerUpdate(level));
    }

    /// <summary>The world-space step of one carry.</summary>
    public Vector3 WorldStep => transform.rotation.Rotate(localSpaceDirection);

    public IEnumerator MoveObject(int i)
    {
        var item = itemsOnBelt[i];
        var target = item.gameObject;
        var t = item.transform;
        bool isPlayer = target.CompareTag("Player");
        if (isPlayer) Player.Instance?.DisableHighlight();
        var start = t.position;
        var end = start + WorldStep;
        var carry = Carry(target, start, end, false);
        var run = Tween.Play(duration, f => carry.Pose(carry.Ease!(f)), null, TweenTime.Scaled, UndoableStep.LevelTag, target);
        while (!run.IsCompleted) yield return null;
        if (isPlayer) Player.Instance?.EnableHighlight();
        if (!run.Finished) yield break;
        bool playerStep = !isPlayer && target.GetComponent<PsyBarier>() is not null &&
                          target.GetComponentsInChildren<TriggerMoveOnFrameEnd>(true).Any(m => m.playerOnTop);
        Carry(target, start, end, playerStep).Record();
    }

    UndoableStep Carry(GameObject target, Vector3 start, Vector3 end, bool playerStep) =>
        new(target, duration, s =>
        {
            if (target) target.transform.position = start + (end - start) * s;
        })
        {
            Ease = f => Mathx.Clamp01(movementCurve.Evaluate(f * duration)),
            IsPlayerAction = playerStep,
        };

    /// <summary>Carries an item back from <paramref name="endPos"/> to <paramref name="startPos"/>, three times as fast.</summary>
    public IEnumerator MoveObjectReversed(ConveyerBeltItem item, Vector3 startPos, Vector3 endPos, OnCompleteAction? done)
    {
        var run = Carry(item.gameObject, startPos, endPos, false).Rewind(done, false);
        while (!run.IsCompleted) yield return null;
    }

    public IEnumerator ConveyerUpdate() => ConveyerUpdate(LevelManager.Instance ?? _level);

    IEnumerator ConveyerUpdate(LevelManager? level)
    {
        while (executionHandles.Any(h => h.IsValid && h.IsRunning)) yield return null;
        if (itemsOnBelt.Count == 0) yield return Wait.Seconds(duration);
        executionHandles.Clear();
        OnConveyerBeltStop.Invoke();
        level?.DecrementCurrentWorldTurnObjectCount();
    }
}
