using System.Numerics;
using Mindpaw.Engine;
using Mindpaw.Engine.UI;

namespace Engine.Tests;

/// <summary>A 1280x720 screen, scripted input with the shipped action table, and helpers that build UI in code.</summary>
public abstract class UITestBase : EngineTest
{
    protected readonly ScriptedInputSource In = new();

    protected UITestBase()
    {
        Input.source = In;
        Input.LoadMapping(InputMapping.Parse(File.ReadAllText(Path.Combine(RepoContent.Root, "Resources", "Input", "InputMapping.json"))));
        Screen.SetSize(1280, 720);
    }

    protected static Canvas MakeCanvas(string name, int sortingOrder = 0, bool raycaster = true)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        if (raycaster) go.AddComponent<GraphicRaycaster>();
        return c;
    }

    /// <summary>A child with a rectangle of <paramref name="size"/> whose centre is <paramref name="center"/> pixels from the parent's bottom-left.</summary>
    protected static T Make<T>(string name, Component parent, Vector2 center, Vector2 size) where T : Component
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent.transform, false);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.sizeDelta = size;
        rt.anchoredPosition = center;
        return typeof(T) == typeof(RectTransform) ? (T)(Component)rt : go.AddComponent<T>();
    }

    /// <summary>A button with its own image (the graphic the pointer hits).</summary>
    protected static Button MakeButton(string name, Component parent, Vector2 center, Vector2? size = null)
    {
        var img = Make<Image>(name, parent, center, size ?? new Vector2(100, 40));
        return img.gameObject.AddComponent<Button>();
    }

    protected static EventSystem MakeEventSystem() => new GameObject("EventSystem").AddComponent<EventSystem>();

    protected void PointerTo(Vector2 p) => In.MouseMove(p.X, p.Y);

    protected void Click(Vector2 p)
    {
        PointerTo(p);
        In.MouseDown();
        Frame();
        In.MouseUp();
        Frame();
    }

    protected void Tap(KeyCode key)
    {
        In.KeyTap(key);
        Frame(2);
    }
}
