/*
 * Checks reading content ahead of time on a worker thread. Each test writes a small content
 * folder, points Content.Root at it, runs the warm-up or preload on a thread and joins it, and
 * only then uses the engine from the test thread. Log lines are gathered in one list, which shows
 * whether the worker stayed silent or a fault was reported once rather than twice.
 */
using Mindpaw.Engine;
using Xunit;

namespace Engine.Tests;

public class SceneWarmupTests : EngineTest
{
    readonly List<string> _lines = new();

    /// <summary>
    /// Log lines can arrive from the worker thread, so adding takes a lock; the assertions read the
    /// list after the worker has been joined.
    /// </summary>
    void OnLine(LogLevel level, string line) { lock (_lines) _lines.Add(line); }

    public override void Dispose()
    {
        // The event outlives this test object, so the handler has to come off or it would go on
        // collecting lines from later tests.
        Log.LineLogged -= OnLine;
        base.Dispose();
    }

    void Write(string root, string rel, string text)
    {
        var file = Path.Combine(root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    // a template that names itself, one that is broken, one that is missing and an unknown type: the warm-up
    // ends, says nothing and builds nothing, and the real load afterwards still builds the scene
    [Fact]
    public void WarmingOnAWorkerReadsOnlyAndTheSceneStillLoads()
    {
        var root = Path.Combine(DataDir, "content");
        Write(root, "BuildSettings.json", """{ "scenes": [ "Scenes/Start.scene.json" ] }""");
        Write(root, "Scenes/Start.scene.json", """
            { "objects": [
              { "name": "Cat", "components": [ { "$type": "Holder", "count": 2 } ] },
              { "name": "Box", "template": "Templates/Loop" } ] }
            """);
        Write(root, "Resources/Templates/Loop.json", """
            { "name": "Loop", "components": [ { "$type": "Recorder" } ],
              "children": [ { "name": "Again", "template": "Templates/Loop", "components": [ { "$type": "NoSuchThing" } ] },
                            { "name": "Bad", "template": "Templates/Broken" }, { "name": "Gone", "template": "Templates/Gone" } ] }
            """);
        Write(root, "Resources/Templates/Broken.json", "{ \"name\": ");
        Content.Root = root;
        EngineRuntime.Reset();
        // Subscribed only after Reset, so the list holds nothing the reset itself may log and must
        // stay empty through the warm-up.
        Log.LineLogged += OnLine;

        int scenes = SceneManager.sceneCount;
        Exception? failure = null;
        var worker = new Thread(() =>
        {
            // Index 7 is beyond the one scene in the build list and must be harmless too. An
            // exception that escaped a thread would end the whole process, so it is kept and
            // checked on the test thread.
            try { SceneWarmup.Prepare(0); SceneWarmup.Prepare(7); }
            catch (Exception e) { failure = e; }
        });
        worker.Start();
        // The time limit turns an endless walk through the self-naming template into a failed
        // assertion instead of a hung run.
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
        Assert.Null(failure);

        Assert.Empty(_lines);
        Assert.Empty(World.AllObjects(true));
        Assert.Equal(scenes, SceneManager.sceneCount);

        Content.Strict = false;
        EngineRuntime.LoadSceneNow(0);
        Assert.Equal(2, World.AllObjects(true).Single(g => g.name == "Cat").GetComponent<Holder>()!.count);
    }
    // the window's worker reads the settings, the build list and the input mapping ahead of the engine's start: the
    // start and the first input frame take them as read (a fault logged once, not twice), and a later reset reads
    // the files again
    [Fact]
    public void PreloadedContentIsTakenByTheNextStartOnly()
    {
        var root = Path.Combine(DataDir, "content");
        Write(root, "BuildSettings.json", """{ "scenes": [ "Scenes/A.scene.json", { "path": "Scenes/B.scene.json", "buildIndex": -1 } ] }""");
        Write(root, "ProjectSettings.json", """{ "productName": "Preloaded", "width": 800, "fixedTimestep": "fast" }""");
        Write(root, "Resources/Input/InputMapping.json", """{ "actions": { "Jump": "Button" } }""");
        Content.Root = root;
        Content.Strict = false;
        Log.LineLogged += OnLine;

        var worker = new Thread(EngineRuntime.Preload);
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
        // The files change between the preload and the start, so the values seen afterwards tell
        // which read they came from: "Preloaded" and Jump from the worker, "Changed" and Duck from
        // disk.
        File.WriteAllText(Path.Combine(root, "ProjectSettings.json"), """{ "productName": "Changed" }""");
        File.WriteAllText(Path.Combine(root, "Resources/Input/InputMapping.json"), """{ "actions": { "Duck": "Button" } }""");
        EngineRuntime.Reset();

        Assert.Equal(("Preloaded", 800), (Content.Settings.productName, Content.Settings.width));
        Assert.True(Input.mapping.HasAction("Jump"));
        Assert.Equal("Scenes/A.scene.json", SceneManager.GetScenePathByBuildIndex(0));
        Assert.Single(_lines, l => l.Contains("fixedTimestep"));
        Assert.Single(_lines, l => l.Contains("build index -1"));

        EngineRuntime.Reset();
        Assert.Equal("Changed", Content.Settings.productName);
        Assert.True(Input.mapping.HasAction("Duck"));
        // One line from the preload and one from the second reset; the first reset added none
        // because it took the list as already read.
        Assert.Equal(2, _lines.Count(l => l.Contains("build index -1")));
    }
}
