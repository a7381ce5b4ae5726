namespace Ostrevane;

/// <summary>While enabled, recognises one pointer swipe of its gesture, raises <see cref="onGestureRecognised"/> and switches itself off.</summary>
public class SwipeGestureRecogniser : ScriptBehaviour
{
    [NonSerialized] public Vector2 startPos;
    public GestureDefinition? gestureDefinition;
    public EngineEvent onGestureRecognised = new();
    public bool debug;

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

    protected override void Update()
    {
        var pointer = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        if (Input.GetMouseButtonDown(0)) startPos = pointer;
        else if (Input.GetMouseButton(0) && gestureDefinition is { } g)
        {
            var d = pointer - startPos;
            float length = d.Length();
            if (length <= 0f) return;
            var n = d / length;
            float dpi = Screen.dpi > 0f ? Screen.dpi : 96f;
            if (g.gestureToleranceMinX < n.X && n.X < g.gestureToleranceMaxX && g.gestureToleranceMinY < n.Y && n.Y < g.gestureToleranceMaxY
                && g.inputMagnitude < length / dpi)
            {
                onGestureRecognised.Invoke();
                Deactivate();
            }
        }
    }
}
