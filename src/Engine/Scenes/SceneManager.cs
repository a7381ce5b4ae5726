using System.Text.Json;

namespace Mindpaw.Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>A scene load or unload in progress. A load holds at progress 0.9 while activation is not allowed.</summary>
public sealed class SceneOperation : AsyncOp
{
    internal enum Kind { Load, Unload }
    internal Kind kind;
    internal int buildIndex;
    internal string name = "", path = "";
    internal LoadSceneMode mode;
    internal Task<JsonDocument>? read;
    internal Scene? unloadTarget;

    /// <summary>Set when the load or unload failed; the message was logged.</summary>
    public string? error { get; internal set; }
    /// <summary>The scene made by a finished load.</summary>
    public Scene? scene { get; internal set; }

    /// <summary>Blocks until the file is read (tests and tools); activation still happens on a frame.</summary>
    public void WaitForRead()
    {
        if (read is { IsCompleted: false }) ((IAsyncResult)read).AsyncWaitHandle.WaitOne();
    }
}

/// <summary>The build list, the loaded scenes and scene loading (single or additive, immediate or over frames).</summary>
public static class SceneManager
{
    sealed record BuildEntry(string name, string path);
    // indexed by build index; null marks a gap (a scene not built yet)
    static List<BuildEntry?> _build = new();
    const int MaxBuildIndex = 9999;
    static readonly List<SceneOperation> _ops = new();

    /// <summary>After the new scene's objects woke and enabled, before any Start.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;
    public static event Action<Scene, Scene>? activeSceneChanged;

    internal static void Reset()
    {
        _ops.Clear();
        sceneLoaded = null;
        sceneUnloaded = null;
        activeSceneChanged = null;
        LoadBuildList();
    }

    /// <summary>
    /// Reads "BuildSettings.json": {"scenes": ["Scenes/A.scene.json", {"name": "B", "path": "...", "buildIndex": 4}]}.
    /// An entry without "buildIndex" takes the index after the entry before it (the first takes 0). Indices
    /// no entry names are gaps: they count in the list but cannot be loaded.
    /// </summary>
    internal static void LoadBuildList()
    {
        if (_buildPreloaded) { _buildPreloaded = false; return; }
        _build = new();
        buildListError = null;
        var file = Path.Combine(Content.Root, "BuildSettings.json");
        if (!File.Exists(file))
        {
            buildListError = "BuildSettings.json: file missing";
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), Content.JsonOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
            {
                buildListError = "BuildSettings.json: needs a \"scenes\" list";
                Log.Error(buildListError);
                return;
            }
            int next = 0, position = 0;
            foreach (var s in scenes.EnumerateArray())
            {
                int entry = position++;
                string? path = s.ValueKind == JsonValueKind.String ? s.GetString()
                    : s.ValueKind == JsonValueKind.Object && s.TryGetProperty("path", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() : null;
                if (path is null) { Log.Error($"BuildSettings.json: scene entry {entry} has no path"); path = ""; }
                string name = s.ValueKind == JsonValueKind.Object && s.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && n.GetString() is { } nn ? nn : SceneNameOf(path);
                int index = next;
                if (s.ValueKind == JsonValueKind.Object && s.TryGetProperty("buildIndex", out var bi))
                {
                    if (bi.ValueKind != JsonValueKind.Number || !bi.TryGetInt32(out index) || index < 0 || index > MaxBuildIndex)
                    {
                        Log.Error($"BuildSettings.json: scene entry {entry} ({name}) has build index {bi.GetRawText()}, which is not a whole number from 0 to {MaxBuildIndex}; the entry is skipped");
                        continue;
                    }
                }
                while (_build.Count <= index) _build.Add(null);
                if (_build[index] is { } taken)
                {
                    Log.Error($"BuildSettings.json: scene entry {entry} ({name}) wants build index {index}, which {taken.name} already holds; the entry is skipped");
                    continue;
                }
                _build[index] = new BuildEntry(name, path);
                next = index + 1;
            }
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            buildListError = $"BuildSettings.json: could not be read ({e.Message})";
            Log.Error(buildListError);
        }
    }

    static bool _buildPreloaded;

    /// <summary>Reads the build list now; the engine's next start takes it instead of reading again.</summary>
    internal static void PreloadBuildList()
    {
        LoadBuildList();
        _buildPreloaded = true;
    }

    /// <summary>Why the build list could not be read (missing, not JSON, no "scenes" list); null when it was read.</summary>
    public static string? buildListError { get; private set; }

    static string SceneNameOf(string path)
    {
        var f = Path.GetFileName(path);
        foreach (var ext in new[] { ".scene.json", ".json" })
            if (f.EndsWith(ext, StringComparison.Ordinal)) return f[..^ext.Length];
        return f;
    }

    /// <summary>One past the highest build index, gaps included.</summary>
    public static int sceneCountInBuildSettings => _build.Count;
    /// <summary>Null for an index outside the list or in a gap.</summary>
    public static string? GetScenePathByBuildIndex(int index) => index >= 0 && index < _build.Count ? _build[index]?.path : null;
    public static string? GetSceneNameByBuildIndex(int index) => index >= 0 && index < _build.Count ? _build[index]?.name : null;
    public static int GetBuildIndexByScenePath(string path) => _build.FindIndex(b => b is not null && (b.path == path || b.name == path));
    public static int GetBuildIndexByName(string name) => _build.FindIndex(b => b is not null && b.name == name);

    public static int sceneCount => World.Loaded.Count(s => s.isLoaded);
    public static int loadedSceneCount => sceneCount;
    public static Scene GetSceneAt(int index) => World.Loaded.Where(s => s.isLoaded).ElementAt(index);
    public static IReadOnlyList<Scene> LoadedScenes => World.Loaded.Where(s => s.isLoaded).ToList();

    public static Scene GetActiveScene() => World.Active ?? Scene.None;

    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.isLoaded || !World.Loaded.Contains(scene)) return false;
        var old = GetActiveScene();
        if (old == scene) return true;
        World.Active = scene;
        activeSceneChanged?.Invoke(old, scene);
        return true;
    }

    public static Scene GetSceneByBuildIndex(int index) => World.Loaded.FirstOrDefault(s => s.isLoaded && s.buildIndex == index) ?? Scene.None;
    public static Scene GetSceneByName(string name) => World.Loaded.FirstOrDefault(s => s.isLoaded && s.name == name) ?? Scene.None;

    /// <summary>Loads at the start of the next frame.</summary>
    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => LoadSceneAsync(buildIndex, mode);
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => LoadSceneAsync(name, mode);

    public static SceneOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneOperation { kind = SceneOperation.Kind.Load, buildIndex = buildIndex, mode = mode };
        if (buildIndex < 0 || buildIndex >= _build.Count)
        {
            Fail(op, $"Scene with build index {buildIndex} is not in the build list ({_build.Count} scenes)");
            return op;
        }
        if (_build[buildIndex] is not { } entry)
        {
            Fail(op, $"Scene with build index {buildIndex} is not built yet (a gap in the build list); it cannot be loaded");
            return op;
        }
        op.name = entry.name;
        op.path = entry.path;
        return Begin(op);
    }

    public static SceneOperation LoadSceneAsync(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single)
    {
        int idx = GetBuildIndexByScenePath(nameOrPath);
        if (idx >= 0) return LoadSceneAsync(idx, mode);
        // a scene file outside the build list (tests, tools): index -1
        var op = new SceneOperation { kind = SceneOperation.Kind.Load, buildIndex = -1, mode = mode, path = nameOrPath, name = SceneNameOf(nameOrPath) };
        if (Content.SafePath(Content.Root, nameOrPath) is not { } f || !File.Exists(f))
        {
            Fail(op, $"Scene '{nameOrPath}' is not in the build list");
            return op;
        }
        return Begin(op);
    }

    static SceneOperation Begin(SceneOperation op)
    {
        var full = Content.SafePath(Content.Root, op.path);
        if (full is null) { Fail(op, $"Scene path '{op.path}' is outside the content folder"); return op; }
        op.read = Task.Run(() => JsonDocument.Parse(File.ReadAllBytes(full), Content.JsonOptions));
        op.progress = 0.1f;
        _ops.Add(op);
        return op;
    }

    static void Fail(SceneOperation op, string message)
    {
        Log.Error(message);
        op.error = message;
        op.Complete();
    }

    /// <summary>Starts unloading; null when no such scene is loaded.</summary>
    public static SceneOperation? UnloadSceneAsync(int buildIndex) => UnloadSceneAsync(GetSceneByBuildIndex(buildIndex));
    public static SceneOperation? UnloadSceneAsync(string name) => UnloadSceneAsync(GetSceneByName(name));

    public static SceneOperation? UnloadSceneAsync(Scene scene)
    {
        if (scene is null || !scene.isLoaded || !World.Loaded.Contains(scene)) return null;
        if (_ops.Any(o => o.kind == SceneOperation.Kind.Unload && o.unloadTarget == scene)) return _ops.First(o => o.unloadTarget == scene);
        var op = new SceneOperation { kind = SceneOperation.Kind.Unload, unloadTarget = scene, buildIndex = scene.buildIndex, name = scene.name };
        _ops.Add(op);
        return op;
    }

    /// <summary>True while any load or unload, a read of a streaming asset or other tracked file work is still pending.</summary>
    public static bool IsBusy => _ops.Count > 0 || FileRequests.Pending || BackgroundWork.Pending;

    /// <summary>Advances pending operations; run at the start of each frame. Activations happen in request order.</summary>
    internal static void ProcessOperations()
    {
        if (_ops.Count == 0) return;
        bool blocked = false;
        foreach (var op in _ops.ToArray())
        {
            if (op.kind == SceneOperation.Kind.Unload)
            {
                if (blocked) continue;
                DoUnload(op);
                _ops.Remove(op);
                continue;
            }
            if (op.read is { IsCompleted: false }) { op.progress = 0.5f; blocked = true; continue; }
            if (op.read is { IsFaulted: true })
            {
                var e = op.read.Exception!.GetBaseException();
                Fail(op, e is FileNotFoundException or DirectoryNotFoundException ? $"{op.path}: scene file missing" : $"{op.path}: not valid JSON ({e.Message}); the scene is not loaded");
                _ops.Remove(op);
                continue;
            }
            op.progress = 0.9f;
            if (blocked || !op.allowSceneActivation) { blocked = true; continue; }
            _ops.Remove(op);
            Activate(op);
        }
    }

    static void DoUnload(SceneOperation op)
    {
        var s = op.unloadTarget!;
        if (s.isLoaded)
        {
            World.UnloadSceneObjects(s);
            try { sceneUnloaded?.Invoke(s); } catch (Exception e) { World.Fault(e, "sceneUnloaded listener"); }
        }
        op.Complete();
    }

    static void Activate(SceneOperation op)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        long jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        using var doc = op.read!.Result;
        // the new objects are read (asleep) before the old scenes go, so a file that cannot be read leaves them
        var scene = new Scene(op.name, op.path, op.buildIndex);
        var ctx = new ReadContext(op.path, Content.Strict);
        try { ObjectReader.ReadScene(doc.RootElement, scene, ctx); }
        catch (Exception e)
        {
            foreach (var r in scene._roots.ToArray()) World.DestroyImmediate(r);
            // a value no check foresaw still fails only this load, with the file's name
            var error = e as ContentException ?? new ContentException($"{op.path}: could not be read ({e.Message})", e);
            if (Content.Strict) { op.error = error.Message; op.Complete(); throw error; }
            Fail(op, error.Message + "; the scene is not loaded");
            return;
        }
        if (op.mode == LoadSceneMode.Single)
        {
            foreach (var s in World.Loaded.ToArray())
            {
                if (!s.isLoaded) continue;
                World.UnloadSceneObjects(s);
                try { sceneUnloaded?.Invoke(s); } catch (Exception e) { World.Fault(e, "sceneUnloaded listener"); }
            }
        }
        scene.isLoaded = true;
        World.Loaded.Add(scene);
        var old = World.Active;
        if (op.mode == LoadSceneMode.Single || World.Active is null || !World.Active.isLoaded)
        {
            World.Active = scene;
            Time.MarkLevelLoad();
        }
        foreach (var root in scene._roots.ToArray()) Cloner.Activate(root);
        op.scene = scene;
        if (World.Active != old && old is not null) activeSceneChanged?.Invoke(old, scene);
        try { sceneLoaded?.Invoke(scene, op.mode); } catch (Exception e) { World.Fault(e, "sceneLoaded listener"); }
        Log.Info($"Scene {scene.name} made in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0} ms " +
                 $"({System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitted} methods compiled in {(System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitTime).TotalMilliseconds:0.0} ms of it)");
        op.Complete();
    }
}
