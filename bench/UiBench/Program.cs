/*
 * Builds the whole menu in code, lets it settle, then times two loops of 2000 passes on one
 * stopwatch. The first steps full engine frames with scripted input; the second calls only the
 * event system's raycast, so its cost can be read apart from layout and drawing work. The scripted
 * source must be in place before the frames run, since pointer and key reach the UI through it.
 */
using System.Diagnostics;
using System.Numerics;
using Mindpaw.Engine;
using Mindpaw.Engine.UI;

// A menu-sized UI: 20 panels, each with a label and 12 buttons with labels (about 520 graphics, 240 selectables),
// a pointer sweeping over it and a held navigation key. Reports the cost of a frame and of a pointer raycast.
Log.WriteToConsole = false;
EngineRuntime.Initialize(true);
var input = new ScriptedInputSource();
Input.source = input;
Input.LoadMapping(InputMapping.Parse("""{ "actions": { "CardRight": "Button" }, "keyboard": { "CardRight": ["RightArrow"] } }"""));
Screen.SetSize(1920, 1080);

var es = new GameObject("EventSystem").AddComponent<EventSystem>();
var canvasGo = new GameObject("Canvas");
canvasGo.AddComponent<RectTransform>();
var canvas = canvasGo.AddComponent<Canvas>();
canvas.uiScaleMode = Canvas.ScaleMode.ScaleWithScreenSize;
canvasGo.AddComponent<GraphicRaycaster>();
Button? first = null;
for (int p = 0; p < 20; p++)
{
    // Panels are 80 wide and 90 apart, which leaves gaps of 10 that the sweeping pointer also
    // crosses.
    var panel = Child<Image>(canvasGo.transform, new Vector2(100 + 90 * p, 540), new Vector2(80, 1000));
    panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.9f;
    var title = Child<Text>(panel.transform, new Vector2(40, 980), new Vector2(80, 30));
    title.text = $"<b>Page {p}</b>";
    var list = panel.gameObject.AddComponent<VerticalLayoutGroup>();
    list.spacing = 4;
    for (int b = 0; b < 12; b++)
    {
        // Position zero is only a start, as the panel's layout group stacks its children.
        var img = Child<Image>(panel.transform, Vector2.Zero, new Vector2(76, 60));
        var button = img.gameObject.AddComponent<Button>();
        first ??= button;
        var label = Child<Text>(img.transform, new Vector2(38, 30), new Vector2(70, 50));
        label.text = $"Option <color=#FFD75E>{b}</color> of page {p}";
        label.fontSize = 14;
    }
}
// Untimed frames let start-up and the first layout finish before a button is selected.
EngineRuntime.StepFrames(5);
first!.Select();

const int Frames = 2000;
// Never released, so the key counts as held in every timed frame.
input.KeyDown(KeyCode.RightArrow);
var sw = Stopwatch.StartNew();
for (int f = 0; f < Frames; f++)
{
    // x wraps to 0 at frame 1920, while y runs from 300 to 799 and repeats every 500 frames.
    input.MouseMove(f % 1920, 300 + f % 500);
    EngineRuntime.Step(1f / 60f);
}
sw.Stop();
double frameMs = sw.Elapsed.TotalMilliseconds / Frames;

// One event object and one list serve all raycasts, which keeps their allocation out of the
// figure.
var data = new PointerEventData(es);
var results = new List<RaycastResult>();
sw.Restart();
for (int i = 0; i < Frames; i++)
{
    data.position = new Vector2(i % 1920, 540);
    es.RaycastAll(data, results);
}
sw.Stop();
double rayMs = sw.Elapsed.TotalMilliseconds / Frames;

Console.WriteLine($"UI frame (input, layout, events, tints) with {Selectable.allSelectableCount} selectables: {frameMs:0.000} ms");
Console.WriteLine($"pointer raycast over all canvases: {rayMs:0.000} ms");

static T Child<T>(Transform parent, Vector2 pos, Vector2 size) where T : Component
{
    var go = new GameObject(typeof(T).Name);
    var rt = go.AddComponent<RectTransform>();
    go.transform.SetParent(parent, false);
    // With both anchors on the same point, sizeDelta is the full size and pos counts from the
    // parent's corner.
    rt.anchorMin = rt.anchorMax = Vector2.Zero;
    rt.sizeDelta = size;
    rt.anchoredPosition = pos;
    return go.AddComponent<T>();
}
