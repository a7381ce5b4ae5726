using Corvella.GamePlay.ConveyerBelts;

namespace Ostrevane;

/// <summary>
/// Drops a copy of a randomly chosen belt item onto one of its belts every few turns, cycling through the belts. The
/// spawn and the counters are undo steps, so a rewound turn replays as it went.
/// </summary>
public class ConveyerBoxSpawner : ScriptBehaviour
{
    public List<Transform> ConveyerBelts = new();
    public int currentConveyerBelt;
    public List<ConveyerBeltItem> randomSpawnObjectList = new();
    public int turnCounter;
    public int spawnEveryXTurns;
    public int spawnTurnOffset;

    [NonSerialized] GameManager? _game;
    [NonSerialized] bool _broken;

    protected override void Start()
    {
        turnCounter = spawnTurnOffset;
        _broken = !randomSpawnObjectList.Any(t => t) || !ConveyerBelts.Any(t => t);
        if (_broken) Log.Error($"{name}: a box spawner needs a template and a belt; it spawns nothing");
        // the turn-ended event belongs to the game manager of the loaded game; subscribe once the scene is up
        _game = GameManager.Instance;
        _game?.OnTurnEndedEvent.AddListener(RecieveNextTurnBroadcast);
    }

    protected override void OnDestroy() => _game?.OnTurnEndedEvent.RemoveListener(RecieveNextTurnBroadcast);

    /// <summary>Counts one turn end and spawns when one is due.</summary>
    public virtual void RecieveNextTurnBroadcast()
    {
        var counters = (turnCounter, currentConveyerBelt);
        RewindStack.Instance?.AddActionToStack(gameObject, (_, done, _) =>
        {
            (turnCounter, currentConveyerBelt) = counters;
            done?.Invoke();
        }, false);
        turnCounter++;
        if (currentConveyerBelt < 0 || currentConveyerBelt >= ConveyerBelts.Count) currentConveyerBelt = 0;
        if (turnCounter != spawnEveryXTurns) return;
        turnCounter -= spawnEveryXTurns;
        if (_broken) return;
        var templates = randomSpawnObjectList.Where(t => t).ToList();
        var template = templates[RandomRange.Range(0, templates.Count)];
        var belt = ConveyerBelts[currentConveyerBelt];
        if (belt)
        {
            var copy = Instantiate(template.gameObject, belt.position, belt.rotation);
            copy.name = template.name;
            RewindStack.Instance?.AddActionToStack(gameObject, (_, done, _) =>
            {
                if (copy) Remove(copy);
                done?.Invoke();
            }, false);
        }
        currentConveyerBelt = (currentConveyerBelt + 1) % ConveyerBelts.Count;
    }

    // the copy leaves the grid at once; the object itself goes at the end of the frame
    static void Remove(GameObject copy)
    {
        copy.SetActive(false);
        Destroy(copy);
    }
}
