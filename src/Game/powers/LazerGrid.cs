namespace Corvella.GamePlay.Lazers;

/// <summary>
/// A patch of floor lasers on a fixed cycle of world turns: on below <see cref="turnsToDisable"/> (D), off from D
/// until <see cref="turnsToEnable"/> (E), on again from E, and back to 0 at <see cref="totalCycle"/> (T). Its label
/// counts the turns to the next change. Every counter value sets the whole state (lasers, hazard volume, hum,
/// decoration, label), so an undo to any turn shows exactly that turn; T is the rule for 0.
/// </summary>
public class LazerGrid : Enemy
{
    public int turnOffset;
    public int turnsToDisable = 1;
    public int turnsToEnable = 3;
    public int totalCycle = 4;
    public Collider? collider;
    public AudioSource? audioSource;
    public float lazerGridAnimDuration = 0.5f;
    public string materialAnimationProperty = "Off";
    public float materialMin;
    public float materialMax = 1f;
    public Renderer? lazerRenderer;
    public WorldSpaceUI? UI;
    public Color safeTextColor = Color.green;
    public Transform? gridRoot;
    public Transform? backgroundGridRoot;

    [NonSerialized] Color _startTextColor = Color.white;
    [NonSerialized] RoutineHandle _fade;

    public override void Attack() { }

    protected override void Start()
    {
        if (!lazerRenderer) lazerRenderer = GetComponent<Renderer>();
        if (!audioSource) audioSource = GetComponent<AudioSource>();
        if (UI.Alive() && UI.text.Alive()) _startTextColor = UI.text.color;
        turnCounter = turnOffset;
        UpdateGrid(false, true);
    }

    public override void ExecuteTurn(EnemyTurnEvent onEndTurn)
    {
        int before = turnCounter;
        turnCounter++;
        UpdateGrid(false);
        base.ExecuteTurn(onEndTurn);
        if (RewindStack.Instance is { isRewinding: false } rewind)
            rewind.AddActionToStack(gameObject, (_, done, skip) =>
            {
                if (this)
                {
                    turnCounter = before;
                    UpdateGrid(skip);
                    base.ExecuteTurn(onEndTurn);
                }
                done.Invoke();
            }, false);
        onEndTurn.Invoke();
    }

    /// <summary>The grid's turns are its own: it does not count turn ends.</summary>
    public override void RecieveNextTurnBroadcast() { }

    /// <summary>Applies the counter: the whole state of its value. Beyond T it does nothing.</summary>
    public void UpdateGrid(bool skip) => UpdateGrid(skip, false);

    void UpdateGrid(bool skip, bool forceFade)
    {
        int c = turnCounter, d = turnsToDisable, e = turnsToEnable, t = totalCycle;
        if (c > t) return;
        if (c == t) turnCounter = c = 0;
        bool on = c < d || c >= e;
        if (forceFade || affectPlayerGrid != on) ToggleLazerGrid(on, skip);
        if (collider) collider!.enabled = on;
        if (audioSource)
        {
            if (on && !audioSource!.isPlaying) audioSource.Play();
            else if (!on && audioSource!.isPlaying) audioSource.Stop();
        }
        if (gridRoot) gridRoot!.gameObject.SetActive(on);
        if (backgroundGridRoot) backgroundGridRoot!.gameObject.SetActive(on);
        if (!UI.Alive()) return;
        UI.SetTextColor(on ? _startTextColor : safeTextColor);
        if (c < d) UI.SetText((d - c).ToString(CultureInfo.InvariantCulture), true);
        else if (c == d) UI.SetText("-", true);
        else if (c < e) UI.SetText("-", false);
        else if (c == e) UI.SetText((d + t - c).ToString(CultureInfo.InvariantCulture), true);
        else UI.SetText((t - c).ToString(CultureInfo.InvariantCulture), true);
    }

    /// <summary>Fades the lasers in or out over <see cref="lazerGridAnimDuration"/>; with skip, to the end value next frame.</summary>
    public void ToggleLazerGrid(bool visible, bool skip)
    {
        affectPlayerGrid = visible;
        if (!gameObject.activeInHierarchy)
        {
            SetProperty(visible ? materialMax : materialMin);
            return;
        }
        Routines.Kill(_fade);
        _fade = StartRoutine(Fade(visible, skip));
    }

    IEnumerator Fade(bool visible, bool skip)
    {
        float end = visible ? materialMax : materialMin;
        if (skip)
        {
            yield return null;
            SetProperty(end);
            yield break;
        }
        float from = visible ? materialMin : materialMax;
        for (float timer = 0f; timer < lazerGridAnimDuration; timer += Time.deltaTime * Time.timeScale)
        {
            SetProperty(Mathx.Lerp(from, end, timer / lazerGridAnimDuration));
            yield return null;
        }
        SetProperty(end);
    }

    void SetProperty(float v)
    {
        if (lazerRenderer.Alive() && lazerRenderer.material is { } m) m.SetFloat(materialAnimationProperty, v);
    }
}
