namespace Ostrevane.Developer;

/// <summary>
/// The frame-rate counter of development builds: the average frames a second over each half second, white from 30,
/// red above 10, yellow below, half transparent. Other builds hide it. While it shows, the engine's overlay leaves
/// the frame rate to it, so one counter shows.
/// </summary>
public class RuntimeDebugController : ScriptBehaviour
{
    public const float Period = 0.5f;

    public static RuntimeDebugController? instance => Singleton<RuntimeDebugController>.Instance;
    public static RuntimeDebugController? Instance => instance;

    public Text? tmpFPScounter;
    [NonSerialized] public float accum;
    [NonSerialized] public int frames;

    public bool Visible => tmpFPScounter.Alive() && tmpFPScounter!.gameObject.activeSelf && isActiveAndEnabled;

    protected override void Awake()
    {
        Singleton<RuntimeDebugController>.Set(this);
        bool dev = Application.isDevelopmentBuild;
        enabled = dev;
        SetFPSVisability(dev);
    }

    protected override void Start() => StartRoutine(Report());

    protected override void OnEnable() => Application.overlayShowsFrameRate = !Visible;

    protected override void OnDisable() => Application.overlayShowsFrameRate = true;

    protected override void OnDestroy()
    {
        Singleton<RuntimeDebugController>.Forget(this);
        Application.overlayShowsFrameRate = true;
    }

    protected override void Update()
    {
        // real time: under a pause (time scale 0) the scaled frame time is 0 and would make the average no number
        float dt = Time.unscaledDeltaTime;
        if (dt <= 0f) return;
        accum += 1f / dt;
        frames++;
    }

    IEnumerator Report()
    {
        while (true)
        {
            yield return Wait.RealSeconds(Period);
            if (frames > 0 && tmpFPScounter.Alive())
            {
                float average = accum / frames;
                tmpFPScounter!.text = Label(average);
                tmpFPScounter.color = ColourFor(average);
            }
            accum = 0f;
            frames = 0;
        }
    }

    public static string Label(float average) => $"{MathF.Round(average):0}FPS";

    public static Color ColourFor(float average)
    {
        var c = average >= 30f ? new Color(1f, 1f, 1f) : average > 10f ? new Color(1f, 0f, 0f) : Color.yellow;
        return new Color(c.r, c.g, c.b, 0.5f);
    }

    public void SetFPSVisability(bool visible)
    {
        tmpFPScounter.OrNull()?.gameObject.SetActive(visible);
        Application.overlayShowsFrameRate = !(visible && isActiveAndEnabled);
    }
}
