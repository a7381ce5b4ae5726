using System.Numerics;
using Corvella;
using Corvella.CardSystem;
using Mindpaw.Engine;
using Ostrevane;

// The pace of a turn with the shipped content, in game seconds at 60 frames a second: the game boots from build
// index 0 into the tutorial, a one-cell move card is pressed and let go over its slot, and the figures are
// (1) release to an unlocked hand, (2) release to the replacement card at rest in its slot, and (3) the end of a
// world turn after the last busy world object comes to rest (a stand-in robot, busy for 0.6 s).
const float Dt = 1f / 60f;
Log.WriteToConsole = false;
Content.Root = Path.Combine(AppContext.BaseDirectory, "content");
Application.persistentDataPath = Path.Combine(Path.GetTempPath(), "mindpaw-pace-bench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(Application.persistentDataPath);
EngineRuntime.Initialize(headless: true);
var pointer = new ScriptedInputSource();
Input.source = pointer;

bool StepUntil(Func<bool> condition, float maxSeconds)
{
    for (float t = 0f; t < maxSeconds; t += Dt)
    {
        if (condition()) return true;
        EngineRuntime.Step(Dt);
        if (SceneManager.IsBusy) Thread.Sleep(1);
    }
    return condition();
}

void Require(bool ok, string what)
{
    if (ok) return;
    Console.Error.WriteLine("pace bench: " + what);
    Environment.Exit(1);
}

GameBoot.RunLoadTimeHooks();
SceneManager.LoadSceneAsync(0);
Require(StepUntil(() => SceneController.Instance is { CurrentScene: SCENE_INDEX_DEFINES.TUTORIAL, Loading: false }, 60f), "the tutorial did not load");
var hand = CardManager.Instance!;
bool Open() => hand.Spawned && hand.Cards.Count > 0 && !hand.Locked && hand.Cards.All(c => hand.deck!.AnimationState(c.transform) < 0);
Require(StepUntil(Open, 30f), "the tutorial's hand was not dealt");
var settings = GameManager.Instance!.settings!;
Console.WriteLine($"authored: cardExecutionDelay {settings.cardExecutionDelay} s, worldTurnStartDelay {settings.worldTurnStartDelay} s, " +
                  $"defaultWorldTurnDuration {GameManager.Instance.defaultWorldTurnDuration} s, worldTurnEndDelay {settings.worldTurnEndDelay} s");

// presses the card, holds it 20 frames and lets go; returns the game time of the release
float Play(Card card)
{
    var p = hand.inputManager.targetCamera!.WorldToScreenPoint(card.transform.position);
    pointer.MouseMove(p.X, p.Y);
    EngineRuntime.StepFrames(2, Dt);
    pointer.MouseDown();
    EngineRuntime.StepFrames(20, Dt);
    pointer.MouseUp();
    float released = Time.time;
    EngineRuntime.Step(Dt);
    return released;
}

var oneCell = hand.Cards.First(c => c.cardDefinition?.name == "MoveForward1");
int slot = hand.Cards.IndexOf(oneCell);
var start = Player.Instance!.transform.position;
float release = Play(oneCell);
Require(hand.Locked, "the one-cell card was refused");
Require(StepUntil(() => !hand.Locked, 20f), "the hand did not unlock");
float unlocked = Time.time - release;
Require(Vector3.Distance(Player.Instance.transform.position, start) > 0.9f, "the cat did not move");
StepUntil(() => hand.Cards.Count > slot && hand.deck!.AnimationState(hand.Cards[slot].transform) < 0, 5f);
float dealt = Time.time - release;
Console.WriteLine($"one-cell move, release to unlocked hand: {unlocked:F2} s");
Console.WriteLine($"one-cell move, release to the replacement card at rest: {dealt:F2} s");

// a world object that stays busy for 0.6 s of the world turn, as a moving robot does
var level = LevelManager.Instance!;
float rested = -1f;
System.Collections.IEnumerator Robot()
{
    level.IncrementCurrentWorldTurnObjectCount();
    yield return Wait.Seconds(0.6f);
    level.DecrementCurrentWorldTurnObjectCount();
    rested = Time.time;
}
level.OnWorldTurnStart += () => Routines.Run(Robot());
var wait = hand.Cards.FirstOrDefault(c => c.cardDefinition?.name == "Wait") ?? hand.Cards.First(c => c.cardDefinition?.name == "MoveForward1");
release = Play(wait);
Require(hand.Locked, "the second card was refused");
Require(StepUntil(() => !hand.Locked, 20f), "the hand did not unlock after the busy turn");
Require(rested > 0f, "the stand-in robot never ran");
Console.WriteLine($"busy world turn, last object at rest to unlocked hand: {Time.time - rested:F2} s (release to unlocked hand {Time.time - release:F2} s)");
try { Directory.Delete(Application.persistentDataPath, true); } catch (IOException) { }
