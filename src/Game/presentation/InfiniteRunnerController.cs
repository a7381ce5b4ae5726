namespace Corvella;

/// <summary>
/// Endless scenery: a chain of sections moves at a constant speed from the reset point towards the end point; a
/// section that has gone the whole way joins the back of the chain with new decoration. While a rewind runs the
/// scenery runs backwards and wraps the other way.
/// </summary>
public class InfiniteRunnerController : ScriptBehaviour
{
    public float movementSpeed = 1f;
    public Transform? resetLocation;
    public Transform? endLocation;
    public Transform[] objectsToMove = [];
    [NonSerialized] public List<InfiniteRunnerDebrisObjects?> debrisForSections = new();
    public Transform[] offsetCals = [];
    [NonSerialized] public float distance;
    [NonSerialized] public Vector3 direction;
    [NonSerialized] public Vector3 offset;
    [NonSerialized] public float internalMovementSpeed;
    [NonSerialized] public bool rewinding;
    [NonSerialized] public Vector3[] objectsToMoveVectors = [];
    [NonSerialized] RewindStack? _rewind;

    protected override void Start()
    {
        debrisForSections = objectsToMove.Select(s => s.Alive() ? s.GetComponent<InfiniteRunnerDebrisObjects>() : null).ToList();
        objectsToMoveVectors = new Vector3[objectsToMove.Length];
        if (resetLocation.Alive() && endLocation.Alive())
        {
            var line = endLocation.position - resetLocation.position;
            distance = line.Length();
            direction = distance > 0f ? line / distance : Vector3.Zero;
        }
        if (offsetCals.Length >= 2 && offsetCals[0].Alive() && offsetCals[1].Alive())
            offset = -direction * (offsetCals[0].position - offsetCals[1].position).Length();
        _rewind = RewindStack.Instance;
        _rewind?.onRewindStartedEvent.AddListener(RewindStart);
        _rewind?.onRewindFinishedEvent.AddListener(RewindEnd);
        internalMovementSpeed = movementSpeed;
    }

    protected override void OnDestroy()
    {
        _rewind?.onRewindStartedEvent.RemoveListener(RewindStart);
        _rewind?.onRewindFinishedEvent.RemoveListener(RewindEnd);
    }

    public void RewindStart()
    {
        rewinding = true;
        internalMovementSpeed = -movementSpeed;
    }

    public void RewindEnd()
    {
        rewinding = false;
        internalMovementSpeed = movementSpeed;
    }

    protected override void Update() => Step(Time.deltaTime);

    /// <summary>One frame: move every section, then wrap those past the line's length, all from the positions after the move.</summary>
    public void Step(float dt)
    {
        int n = objectsToMove.Length;
        if (n == 0 || !resetLocation.Alive() || !endLocation.Alive()) return;
        for (int i = 0; i < n; i++)
        {
            if (!objectsToMove[i].Alive()) continue;
            objectsToMove[i].position += direction * internalMovementSpeed * dt;
            objectsToMoveVectors[i] = objectsToMove[i].position;
        }
        var start = rewinding ? endLocation.position : resetLocation.position;
        var wrapped = new bool[n];
        for (int i = 0; i < n; i++)
        {
            if (!objectsToMove[i].Alive() || Vector3.Distance(objectsToMoveVectors[i], start) < distance) continue;
            objectsToMove[i].position = rewinding
                ? objectsToMoveVectors[(i + 1) % n] - offset
                : objectsToMoveVectors[(i - 1 + n) % n] + offset;
            wrapped[i] = true;
        }
        for (int i = 0; i < n; i++)
        {
            if (!wrapped[i] || i >= debrisForSections.Count || debrisForSections[i] is not { } debris || !debris.Alive()) continue;
            try { debris.ChoseNewRandomDebris(); }
            catch (Exception e) { Log.Error($"InfiniteRunnerController: re-rolling section {i} failed: {e.Message}"); }
        }
    }
}
