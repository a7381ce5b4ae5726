using Corvella.CardSystem;
using Mindpaw.Engine;
using Mindpaw.Engine.UI;
using Ostrevane;

namespace Game.Tests;

/// <summary>
/// A content folder of small scenes beside the game's own resources, and the managers of "GameController"
/// with the loader's cover, bars and a cat.
/// </summary>
public static class SceneLoadingFixture
{
    public const string Empty = """{ "objects": [] }""";
    public const string Level = """{ "objects": [ { "name": "Level", "components": [ { "$type": "LevelManager" } ] } ] }""";

    /// <summary>Scenes by build index; the game's Resources and StreamingAssets are linked in.</summary>
    public static void UseScenes(string dataDir, params (int index, string name, string json)[] scenes)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "content");
        var root = Path.Combine(dataDir, "content");
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        Directory.CreateSymbolicLink(Path.Combine(root, "Resources"), Path.Combine(game, "Resources"));
        Directory.CreateSymbolicLink(Path.Combine(root, "StreamingAssets"), Path.Combine(game, "StreamingAssets"));
        File.Copy(Path.Combine(game, "ProjectSettings.json"), Path.Combine(root, "ProjectSettings.json"));
        var entries = new List<string>();
        foreach (var (index, name, json) in scenes)
        {
            File.WriteAllText(Path.Combine(root, "Scenes", name + ".scene.json"), json);
            entries.Add($$"""{ "name": "{{name}}", "path": "Scenes/{{name}}.scene.json", "buildIndex": {{index}} }""");
        }
        File.WriteAllText(Path.Combine(root, "BuildSettings.json"), "{ \"scenes\": [" + string.Join(", ", entries) + "] }");
        Content.Root = root;
        EngineRuntime.Reset();
        Application.persistentDataPath = dataDir;
    }

    public sealed class Core
    {
        public required GameManager Game;
        public required SceneController Loader;
        public required CardManager Hand;
        public required RewindStack Rewind;
        public Player? Cat => Loader.player;
    }

    /// <summary>
    /// The managers, started; <paramref name="withCat"/> gives the settings a cat template, <paramref name="realCat"/> the game's own;
    /// <paramref name="signIn"/> signs the local user in, as the landing page does.
    /// </summary>
    public static Core GameCore(bool withCat = true, bool realCat = false, bool signIn = true)
    {
        var root = new GameObject("GameController");
        var gm = root.AddComponent<GameManager>();
        gm.settings = DataAsset.Create<GameSettings>();
        if (realCat) gm.settings.playerPrefab = Resources.LoadTemplate("Templates/Player");
        else if (withCat)
        {
            var template = new GameObject("CatTemplate");
            template.SetActive(false);
            template.AddComponent<Player>();
            gm.settings.playerPrefab = template;
        }
        var rewind = new GameObject("RewindStack").AddComponent<RewindStack>();
        var hand = new GameObject("Hand").AddComponent<CardManager>();
        new GameObject("Taps").AddComponent<WorldSpaceInteractionController>();

        var loader = new GameObject("SceneController").AddComponent<SceneController>();
        var cover = new GameObject("Cover");
        loader.sceneTransition = cover.AddComponent<CanvasGroup>();
        var coverImage = new GameObject("CoverImage");
        coverImage.transform.SetParent(cover.transform);
        coverImage.AddComponent<Image>();
        loader.progressBar = new GameObject("Progress").AddComponent<Slider>();
        loader.progressImagesToReColor.Add(new GameObject("BarFill").AddComponent<Image>());
        loader.sceneResetProgressBar = new GameObject("ResetBar").AddComponent<Slider>();

        if (signIn) AccountManager.Current.SignIn();
        if (!EngineRuntime.StepUntil(() => gm.LoadingFinished && loader.CoreScenesLoaded, 5f, GameTest.Dt))
            throw new InvalidOperationException("start-up did not finish");
        return new Core { Game = gm, Loader = loader, Hand = hand, Rewind = rewind };
    }

    /// <summary>Steps frames until the condition holds, giving scene file reads real time while one is pending.</summary>
    public static bool StepUntil(Func<bool> condition, float maxSeconds = 20f)
    {
        // file work runs on the machine's clock: frames stepped while it is under way do not count against the wait
        // (up to a minute of real time), so a loaded machine does not fail a boot
        var wall = System.Diagnostics.Stopwatch.StartNew();
        for (float t = 0f; t < maxSeconds;)
        {
            if (condition()) return true;
            bool busy = SceneManager.IsBusy;
            EngineRuntime.Step(GameTest.Dt);
            if (busy && wall.Elapsed.TotalSeconds < 60.0) Thread.Sleep(1);
            else t += GameTest.Dt;
        }
        return condition();
    }

    /// <summary>Requests a load and steps until the loader is idle again.</summary>
    public static void Load(SceneController loader, int buildIndex)
    {
        loader.LoadSceneAsync(buildIndex);
        if (!StepUntil(() => !loader.Loading)) throw new InvalidOperationException($"load of {buildIndex} did not finish");
    }
}
