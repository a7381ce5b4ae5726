/*
 * Checks how the "scenes" list in BuildSettings.json becomes build indices, and what the scene
 * manager reports when the list, an entry or a requested index is bad. The build list tests go
 * through UseBuildList, which writes a small content root under DataDir, points Content.Root at it
 * and resets the engine so the list is read from there. Error lines reach _errors by way of
 * OnLine. The last test uses no content and checks that tracked background work holds
 * SceneManager.IsBusy.
 */
using Mindpaw.Engine;
using Xunit;

namespace Engine.Tests;

public class BuildListTests : EngineTest
{
    readonly List<string> _errors = new();

    void OnLine(LogLevel level, string line)
    {
        if (level == LogLevel.Error) _errors.Add(line);
    }

    public override void Dispose()
    {
        // The event would otherwise keep calling into this finished test. Removing a handler that
        // was not added does nothing, so tests that skip UseBuildList are fine too.
        Log.LineLogged -= OnLine;
        base.Dispose();
    }

    void UseBuildList(string scenesJson)
    {
        // Must be read before Content.Root changes below, because the scene is copied from the
        // fixtures.
        var fixtures = Content.Root;
        var root = Path.Combine(DataDir, "content");
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        File.Copy(Path.Combine(fixtures, "Scenes", "Empty.scene.json"), Path.Combine(root, "Scenes", "Empty.scene.json"));
        File.WriteAllText(Path.Combine(root, "BuildSettings.json"), "{ \"scenes\": " + scenesJson + " }");
        Content.Root = root;
        // Hooked up before the reset, so errors logged while the list is read are caught.
        Log.LineLogged += OnLine;
        EngineRuntime.Reset();
    }

    [Fact]
    public void EntriesMayNameTheirIndexAndLaterPlainEntriesFollowOn()
    {
        // The first plain entry takes 0, Tutorial asks for 3, the next plain entry follows on at 4
        // and Late asks for 80. The count is the highest index plus one, 81, and the gaps answer
        // null. Four.scene.json has no file here, yet it gets its name from the path and logs no
        // error.
        UseBuildList("""
            [ "Scenes/Empty.scene.json",
              { "name": "Tutorial", "path": "Scenes/Empty.scene.json", "buildIndex": 3 },
              "Scenes/Four.scene.json",
              { "name": "Late", "path": "Scenes/Empty.scene.json", "buildIndex": 80 } ]
            """);

        Assert.Equal(81, SceneManager.sceneCountInBuildSettings);
        Assert.Equal("Empty", SceneManager.GetSceneNameByBuildIndex(0));
        Assert.Equal("Tutorial", SceneManager.GetSceneNameByBuildIndex(3));
        Assert.Equal("Four", SceneManager.GetSceneNameByBuildIndex(4));
        Assert.Equal(80, SceneManager.GetBuildIndexByName("Late"));
        Assert.Null(SceneManager.GetScenePathByBuildIndex(1));
        Assert.Null(SceneManager.GetSceneNameByBuildIndex(79));
        Assert.Empty(_errors);

        // Three entries share one file, so index 3 shows that the scene kept the identity of the
        // entry it was asked for by.
        EngineRuntime.LoadSceneNow("Tutorial");
        Assert.Equal(3, SceneManager.GetActiveScene().buildIndex);
    }

    [Theory]
    [InlineData("[]", "needs a \"scenes\" list")]
    [InlineData("""{ "scenes": "Scenes/Empty.scene.json" }""", "needs a \"scenes\" list")]
    [InlineData("""{ "scenes": [ "Scenes/Empty.scene.json" """, "could not be read")]
    [InlineData(null, "file missing")]
    public void AnUnreadableBuildListLeavesNoScenesAndSaysWhy(string? text, string message)
    {
        // A valid list sets up the root first; the file is then replaced or deleted, and the
        // second reset reads the result.
        UseBuildList("[]");
        var file = Path.Combine(Content.Root, "BuildSettings.json");
        if (text is null) File.Delete(file);
        else File.WriteAllText(file, text);

        EngineRuntime.Reset();

        Assert.Equal(0, SceneManager.sceneCountInBuildSettings);
        Assert.StartsWith("BuildSettings.json", SceneManager.buildListError);
        Assert.Contains(message, SceneManager.buildListError);
        Assert.NotNull(SceneManager.LoadSceneAsync(0).error);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(81)]
    public void AGapOrAnIndexPastTheEndFailsToLoadWithALogLine(int index)
    {
        // Indices 0 and 80 are filled, so the count is 81: index 2 falls in the gap and 81 is the
        // first past the end.
        UseBuildList("""[ "Scenes/Empty.scene.json", { "path": "Scenes/Empty.scene.json", "buildIndex": 80 } ]""");

        var op = SceneManager.LoadSceneAsync(index, LoadSceneMode.Additive);

        Assert.True(op.isDone);
        Assert.NotNull(op.error);
        Assert.Contains($"build index {index}", _errors.Single());
        Frame();
        Assert.False(SceneManager.GetSceneByBuildIndex(index).isLoaded);
    }

    [Theory]
    [InlineData("""{ "path": "Scenes/Empty.scene.json", "buildIndex": 0 }""", "already holds")]
    [InlineData("""{ "path": "Scenes/Empty.scene.json", "buildIndex": -2 }""", "not a whole number")]
    [InlineData("""{ "path": "Scenes/Empty.scene.json", "buildIndex": 2.5 }""", "not a whole number")]
    [InlineData("""{ "path": "Scenes/Empty.scene.json", "buildIndex": 2000000000 }""", "not a whole number")]
    public void ABadOrTakenIndexSkipsTheEntryAndKeepsTheRest(string entry, string message)
    {
        // The entry under test sits between two good ones. Next still landing on 5, with a count
        // of 6, shows that reading went on after the skipped entry.
        UseBuildList($$"""[ "Scenes/Empty.scene.json", {{entry}}, { "name": "Next", "path": "Scenes/Empty.scene.json", "buildIndex": 5 } ]""");

        Assert.Contains(message, _errors.Single());
        Assert.Equal("Empty", SceneManager.GetSceneNameByBuildIndex(0));
        Assert.Equal("Next", SceneManager.GetSceneNameByBuildIndex(5));
        Assert.Equal(6, SceneManager.sceneCountInBuildSettings);
    }

    [Fact]
    public void Tracked_file_work_keeps_the_scene_manager_busy_until_it_completes()
    {
        Assert.False(SceneManager.IsBusy);
        var gate = new TaskCompletionSource();
        // The task blocks on the gate, so it cannot finish before SetResult.
        BackgroundWork.Track(Task.Run(() => gate.Task.Wait()));
        Assert.True(SceneManager.IsBusy);
        gate.SetResult();
        // The task ends on another thread, so the test polls for up to five seconds.
        Assert.True(SpinWait.SpinUntil(() => !SceneManager.IsBusy, 5000));
        // a reset forgets work a test left running
        BackgroundWork.Track(new TaskCompletionSource().Task);
        EngineRuntime.Reset();
        Assert.False(SceneManager.IsBusy);
    }
}
