/// <summary>
/// A floor panel that breaks away over the world turns: after <see cref="turnOffset"/> turns its animator float
/// "PanelFloat" counts the break steps. Each turn's count is undone with that turn.
/// </summary>
public class PanelBreakOff : ScriptBehaviour
{
    public Animator? breakAnimation;
    public int turnOffset;
    public int turnCounter;
    [NonSerialized] public int panel_controller = Animator.StringToHash("PanelFloat");
    public string firstBreakSound = "";
    public string secondBreakSound = "";
    public string thirdBreakSound = "";

    [NonSerialized] GameManager? _game;

    protected override void Start()
    {
        _game = GameManager.Instance;
        _game?.OnWorldTurnEndedEvent.AddListener(RecieveNextTurnBroadcast);
    }

    protected override void OnDestroy() => _game?.OnWorldTurnEndedEvent.RemoveListener(RecieveNextTurnBroadcast);

    /// <summary>One break step.</summary>
    public void RecieveNextTurnBroadcast()
    {
        if (RewindStack.Instance is { isRewinding: true }) return;
        int before = turnCounter;
        float floatBefore = breakAnimation.Alive() ? breakAnimation.GetFloat(panel_controller) : 0f;
        turnCounter++;
        int step = turnCounter - turnOffset;
        if (step >= 0) breakAnimation.OrNull()?.SetFloat(panel_controller, step);
        string sound = step switch { 1 => firstBreakSound, 2 => secondBreakSound, 3 => thirdBreakSound, _ => "" };
        if (!string.IsNullOrEmpty(sound)) AudioSystem.PlayOneShot(sound, transform.position);
        RewindStack.Instance?.AddActionToStack(gameObject, (_, done, _) =>
        {
            turnCounter = before;
            breakAnimation.OrNull()?.SetFloat(panel_controller, floatBefore);
            done.Invoke();
        }, false);
    }
}
