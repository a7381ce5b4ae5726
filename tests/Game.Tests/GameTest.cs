using Corvella.CardSystem;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

/// <summary>Resets the engine and the game's statics around each test, with the game's content and a temporary data folder.</summary>
public abstract class GameTest : IDisposable
{
    public const float Dt = 1f / 60f;
    protected readonly string DataDir;
    protected readonly List<string> Logged = new();

    protected GameTest()
    {
        Log.WriteToConsole = false;
        Content.Root = Path.Combine(AppContext.BaseDirectory, "content");
        Content.Strict = true;
        DataDir = Path.Combine(Path.GetTempPath(), "mindpaw-game-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        EngineRuntime.Reset();
        Application.persistentDataPath = DataDir;
        Application.isDevelopmentBuild = false;
        // the full collections the game forces between scenes only cost time here; the splash's own tests keep them
        GCController.ForcedCollections = false;
        Log.LineLogged += OnLine;
        FakeActor.Calls.Clear();
        UndoOwner.Undone.Clear();
    }

    void OnLine(LogLevel level, string line) => Logged.Add(line);

    protected static void Frame(int n = 1) => EngineRuntime.StepFrames(n, Dt);

    /// <summary>Steps frames until the condition holds, giving worker threads (save files) real time to finish.</summary>
    protected static bool WaitFor(Func<bool> condition, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            EngineRuntime.Step(Dt);
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Loads a scene of the test fixtures (Fixtures/content/Scenes) additively.</summary>
    protected static Scene LoadFixtureScene(string name)
    {
        var root = Content.Root;
        Content.Root = Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");
        try { return EngineRuntime.LoadSceneNow($"Scenes/{name}.scene.json", LoadSceneMode.Additive); }
        finally { Content.Root = root; }
    }

    public virtual void Dispose()
    {
        Log.LineLogged -= OnLine;
        Content.Strict = false;
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}

/// <summary>Builds the persistent managers and small levels in code.</summary>
public static class Fixture
{
    /// <summary>The managers of the scene "GameController": game manager, undo stack, hand, world taps.</summary>
    public sealed class Core
    {
        public required GameManager Game;
        public required RewindStack Rewind;
        public required CardManager Hand;
        public required WorldSpaceInteractionController Taps;
        public required SceneController Scenes;
    }

    public static Core GameCore(float worldTurnEndDelay = 2f)
    {
        var root = new GameObject("GameController");
        var gm = root.AddComponent<GameManager>();
        var rewind = new GameObject("RewindStack").AddComponent<RewindStack>();
        var hand = new GameObject("Hand").AddComponent<CardManager>();
        var taps = new GameObject("Taps").AddComponent<WorldSpaceInteractionController>();
        var scenes = new GameObject("SceneController").AddComponent<SceneController>();
        // no landing page here: the fixture signs in as the landing page would
        AccountManager.Current.SignIn();
        if (!EngineRuntime.StepUntil(() => gm.LoadingFinished, 5f, GameTest.Dt)) throw new InvalidOperationException("start-up did not finish");
        gm.settings = DataAsset.Create<GameSettings>();
        gm.settings.worldTurnEndDelay = worldTurnEndDelay;
        return new Core { Game = gm, Rewind = rewind, Hand = hand, Taps = taps, Scenes = scenes };
    }

    /// <summary>A level manager (50 by 50, every baked cell valid) and the cat at the origin.</summary>
    public static (LevelManager level, Player cat) Level(bool allValid = true)
    {
        var level = new GameObject("Level").AddComponent<LevelManager>();
        if (allValid) level.tileListValidity = Enumerable.Repeat(true, 50 * 50).ToArray();
        var cat = new GameObject("Player").AddComponent<Player>();
        return (level, cat);
    }

    public static T Actor<T>(string name, Action<T>? setup = null) where T : Component
    {
        var go = new GameObject(name);
        var a = go.AddComponent<T>();
        setup?.Invoke(a);
        return a;
    }
}
