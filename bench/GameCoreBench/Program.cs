using System.Numerics;
using System.Diagnostics;
using Mindpaw.Engine;
using Ostrevane;

// Main-thread cost of the game core's hot paths: a tile-validity query (the move preview asks 25 per
// redraw), the level's busy check (polled every frame), a world-turn start over many actors, and the
// undo of a card with many owners.
Log.WriteToConsole = false;
EngineRuntime.Initialize(headless: true);

double PerCall(int n, Action action)
{
    for (int i = 0; i < n / 10; i++) action();
    var clock = Stopwatch.StartNew();
    for (int i = 0; i < n; i++) action();
    return clock.Elapsed.TotalMicroseconds / n;
}

var level = new GameObject("Level").AddComponent<LevelManager>();
level.tileListValidity = Enumerable.Repeat(true, 50 * 50).ToArray();
new GameObject("Player").AddComponent<Player>();
var rewind = new GameObject("Rewind").AddComponent<RewindStack>();
EngineRuntime.Step(1f / 60f);
level.levelTollerance = 0.25f;
for (int i = 0; i < 20; i++) { var t = new GameObject("lift").transform; t.position = new Vector3(i - 10, 0, 7); level.RegisterValidTransform(t); }
for (int i = 0; i < 40; i++) { var t = new GameObject("robot").transform; t.position = new Vector3(i % 20 - 10, 0, i / 20 - 5); level.RegisterInvalidTransform(t); }

int q = 0;
var validTile = PerCall(200_000, () => { level.ValidTile(new Vector3(q % 5 - 2, 0, (q / 5) % 5 - 2)); q++; });

var actors = Enumerable.Range(0, 50).Select(i => new GameObject("actor" + i).AddComponent<InstantActor>()).ToArray();
EngineRuntime.Step(1f / 60f);
var busy = PerCall(200_000, () => _ = level.LevelUpdating);
var worldTurn = PerCall(2_000, () => level.AiManager.OnWorldTurnStart());

var owners = Enumerable.Range(0, 10).Select(i => new GameObject("owner" + i)).ToArray();
RewindStack.rewindAvailable = true;
var undo = PerCall(200, () =>
{
    rewind.AddCardToStack(null, 0, ENullCardType.Power);
    foreach (var o in owners)
        for (int s = 0; s < 5; s++) rewind.AddActionToStack(o, (_, done, _) => done.Invoke(), false);
    rewind.EndGroup();
    rewind.ExecuteStack();
    while (rewind.RewindInProgress) EngineRuntime.Step(1f / 60f);
});

// a singleton asked for while none exists searches the scenes on every call (here some 130 objects)
var kept = PerCall(200_000, () => _ = LevelManager.Instance);
var missing = PerCall(20_000, () => _ = GameManager.Instance);

Console.WriteLine($"ValidTile (20 valid, 40 blocked cached): {validTile * 1000:F0} ns");
Console.WriteLine($"LevelUpdating (50 actors): {busy * 1000:F0} ns");
Console.WriteLine($"world-turn start, 50 actors finishing in their call: {worldTurn:F1} us");
Console.WriteLine($"undo of one card, 10 owners x 5 steps, frames included: {undo:F1} us");
Console.WriteLine($"singleton kept: {kept * 1000:F0} ns; none in the scenes: {missing * 1000:F0} ns");

sealed class InstantActor : Enemy
{
    public override void ExecuteTurn(EnemyTurnEvent onEndTurn) => onEndTurn.Invoke();
}
