namespace Ostrevane;

/// <summary>
/// Recognises one swipe (a left-mouse drag, measured in inches by the screen's dots per inch) in its gesture's
/// direction; while it waits the game controls stay locked. A keyboard or pad player swipes left and right with
/// "LeftBumper" and "RightBumper".
/// </summary>
public class SwipeGestureRecogniser : ScriptBehaviour
{
    public GestureDefinition? gestureDefinition;
    public bool debug;
    public EngineEvent onGestureRecognised = new();
    [NonSerialized] public Vector2 startPos;

    protected override void Awake()
    {
        if (!debug) enabled = false;
    }

    protected override void Start()
    {
        if (debug) Activate();
    }

    public void Activate()
    {
        enabled = true;
        GameManager.Instance?.LockGameControls(true, true);
    }

    public void Deactivate()
    {
        enabled = false;
        GameManager.Instance?.UnlockGameControls(true, true);
    }

    static float Dpi => Screen.dpi > 0f ? Screen.dpi : 96f;

    /// <summary>Whether a drag of <paramref name="delta"/> pixels matches the gesture (the box is open).</summary>
    public bool Matches(Vector2 delta)
    {
        if (gestureDefinition is not { } g || delta == Vector2.Zero) return false;
        var n = Vector2.Normalize(delta);
        return g.gestureToleranceMinX < n.X && n.X < g.gestureToleranceMaxX
            && g.gestureToleranceMinY < n.Y && n.Y < g.gestureToleranceMaxY
            && g.inputMagnitude < delta.Length() / Dpi;
    }

    protected override void Update()
    {
        var pointer = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        if (Input.GetMouseButtonDown(0)) startPos = pointer;
        bool swiped = Input.GetMouseButton(0) && Matches(pointer - startPos);
        if (!swiped && gestureDefinition is { } g)
        {
            var player = Input.Player(0);
            if (player.GetButtonDown("LeftBumper")) swiped = Matches(new Vector2(-1f, 0f) * (g.inputMagnitude + 1f) * Dpi);
            else if (player.GetButtonDown("RightBumper")) swiped = Matches(new Vector2(1f, 0f) * (g.inputMagnitude + 1f) * Dpi);
        }
        if (!swiped) return;
        onGestureRecognised.Invoke();
        Deactivate();
    }
}
