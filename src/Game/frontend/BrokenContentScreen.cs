namespace Ostrevane;

/// <summary>
/// The screen shown when a file the game cannot go on without is broken (the build list, a boot scene,
/// "GameController", the first level): it names each such file over everything else, and the run ends with
/// <see cref="ExitCode"/> when the window is closed. Built in code, so it needs no content of its own.
/// </summary>
public static class BrokenContentScreen
{
    public const int ExitCode = 3;
    const int SortingOrder = 30000;
    const string BuildList = "BuildSettings.json";

    static GameObject? _root;
    static Text? _details;
    static readonly List<string> _files = new();

    static BrokenContentScreen()
    {
        EngineSystems.OnReset(nameof(BrokenContentScreen), () =>
        {
            _root = null;
            _details = null;
            _files.Clear();
        });
    }

    /// <summary>The broken files named so far, in the order they were found.</summary>
    public static IReadOnlyList<string> Files => _files;

    public static bool Showing => _root;

    /// <summary>The text on screen: each broken file with what was wrong.</summary>
    public static string DetailsText => _details.OrNull()?.text ?? "";

    /// <summary>Names <paramref name="file"/> on the screen (once) with <paramref name="reason"/>, and sets the exit code.</summary>
    public static void Show(string file, string reason)
    {
        Application.ExitCode = ExitCode;
        if (_files.Contains(file)) return;
        _files.Add(file);
        Log.Error($"{file} is broken ({reason}); the game cannot go on and ends with code {ExitCode} when the window is closed");
        if (!_root) Build();
        _details!.text += (_details.text.Length > 0 ? "\n\n" : "") + file + "\n" + reason;
    }

    /// <summary>Names the scene file of <paramref name="buildIndex"/>, or the build list when no scene holds that index.</summary>
    public static void ShowScene(int buildIndex, string? error)
    {
        var path = SceneManager.GetScenePathByBuildIndex(buildIndex);
        if (path is null) Show(BuildList, Reason(BuildList, SceneManager.buildListError ?? $"no scene at build index {buildIndex}"));
        else Show(path, Reason(path, error));
    }

    /// <summary>Names the scene file called <paramref name="sceneName"/>, or the build list when it has no such scene.</summary>
    public static void ShowScene(string sceneName, string? error)
    {
        int index = SceneManager.GetBuildIndexByName(sceneName);
        if (index < 0) Show(BuildList, Reason(BuildList, SceneManager.buildListError ?? $"no scene named \"{sceneName}\""));
        else ShowScene(index, error);
    }

    /// <summary>A load's error line without the file name it starts with.</summary>
    static string Reason(string path, string? error)
    {
        if (string.IsNullOrEmpty(error)) return "it could not be loaded";
        const string Tail = "; the scene is not loaded";
        if (error.StartsWith(path + ": ", StringComparison.Ordinal)) error = error[(path.Length + 2)..];
        return error.EndsWith(Tail, StringComparison.Ordinal) ? error[..^Tail.Length] : error;
    }

    static void Build()
    {
        _root = new GameObject("BrokenContentScreen");
        _root.AddComponent<RectTransform>();
        var canvas = _root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        canvas.uiScaleMode = Canvas.ScaleMode.ScaleWithScreenSize;
        canvas.referenceResolution = new Vector2(1920, 1080);
        canvas.portraitReferenceResolution = new Vector2(1080, 1920);
        canvas.matchWidthOrHeight = 0.5f;
        // takes the pointer, so nothing underneath can be pressed
        _root.AddComponent<GraphicRaycaster>();
        EngineObject.DontDestroyOnLoad(_root);

        var backing = Child<Image>("Backing", Vector2.Zero, Vector2.One);
        backing.color = new Color(0.05f, 0.05f, 0.08f, 1f);
        Label("Title", 0.62f, 0.8f, 56, TextAlignment.Bottom, new Color(1f, 0.78f, 0.35f, 1f)).text = "Mindpaw cannot go on: a game file is broken";
        _details = Label("Files", 0.2f, 0.58f, 34, TextAlignment.Top, new Color(0.92f, 0.93f, 0.96f, 1f));
        _details.richText = false; // error lines may hold '<'
        Label("Hint", 0.06f, 0.16f, 30, TextAlignment.Center, new Color(0.7f, 0.72f, 0.78f, 1f)).text = "Reinstall the game to mend it. Close the window to quit.";
    }

    /// <summary>A label across the middle of the screen between two heights (shares of the screen).</summary>
    static Text Label(string name, float bottom, float top, float size, TextAlignment alignment, Color color)
    {
        var text = Child<Text>(name, new Vector2(0.1f, bottom), new Vector2(0.9f, top));
        text.fontSize = size;
        text.alignment = alignment;
        text.color = color;
        text.raycastTarget = false;
        return text;
    }

    static T Child<T>(string name, Vector2 anchorMin, Vector2 anchorMax) where T : Component
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(_root!.transform, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.offsetMin = rt.offsetMax = Vector2.Zero;
        return go.AddComponent<T>();
    }
}
