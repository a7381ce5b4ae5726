namespace CV;

/// <summary>
/// Decides once at start-up whether the game runs in portrait or landscape and shows the matching copy of
/// every registered element. Phone-sized Android and iOS devices run portrait; everything else landscape.
/// On the desktop the platform is never a phone, so the window's shape decides (the native size below is
/// the window's size): landscape when it is wider than tall, portrait when taller than wide. A desktop
/// window doesn't rotate, so there is no rotation lock to set.
/// </summary>
public class OrientationController : ScriptBehaviour
{
    const float PhoneDiagonalInches = 7f;

    /// <summary>The orientation decided: Portrait or LandscapeLeft.</summary>
    public DeviceOrientation orientation;
    /// <summary>Used on devices that aren't phones; Unknown leaves the decision to the screen's shape.</summary>
    public DeviceOrientation initialOrientation;
    public ScreenOrientationEvent OnOrientationChanged = new();

    [NonSerialized] public List<IOrientationDependant> portraitElements = new();
    [NonSerialized] public List<IOrientationDependant> landscapeElements = new();
    [NonSerialized] public List<IOrientationDependant> allElements = new();
    [NonSerialized] public int oldWidth, oldHeight;
    [NonSerialized] public SimpleOrientation currentOrientation = SimpleOrientation.Portrait;
    [NonSerialized] public bool isMobile;

    /// <summary>Makes the persistent controller (a load-time hook, before the first scene).</summary>
    public static void Init()
    {
        var go = new GameObject("OrientrationController");
        DontDestroyOnLoad(go);
        Singleton<OrientationController>.Set(go.AddComponent<OrientationController>());
    }

    public static OrientationController? Instance => Singleton<OrientationController>.Instance;

    /// <summary>The layout in force; Portrait until decided.</summary>
    public static SimpleOrientation CurrentOrientation => Instance is { } controller ? controller.currentOrientation : SimpleOrientation.Portrait;

    public static void RegisterOrientationElement(IOrientationDependant dependant)
    {
        var controller = Instance;
        if (controller is null) return;
        if (dependant.targetOrientation == SimpleOrientation.Portrait) controller.portraitElements.Add(dependant);
        else if (dependant.targetOrientation == SimpleOrientation.Landscape) controller.landscapeElements.Add(dependant);
        controller.allElements.Add(dependant);
    }

    public static void DeRegisterOrientationElement(IOrientationDependant dependant)
    {
        var controller = Instance;
        if (controller is null) return;
        controller.portraitElements.Remove(dependant);
        controller.landscapeElements.Remove(dependant);
        controller.allElements.Remove(dependant);
    }

    /// <summary>Phone-sized: an Android or iOS screen whose diagonal is under 7 inches at its reported dpi.</summary>
    internal static bool IsPhoneSized(RuntimePlatform platform, int width, int height, float dpi)
    {
        if (platform is not (RuntimePlatform.Android or RuntimePlatform.IPhonePlayer)) return false;
        double w = width / (double)dpi, h = height / (double)dpi;
        return Math.Sqrt(w * w + h * h) < PhoneDiagonalInches;
    }

    protected override void Awake()
    {
        Singleton<OrientationController>.Set(this);
        int w = Screen.width, h = Screen.height;
        isMobile = IsPhoneSized(Application.platform, w, h, Screen.dpi);
        orientation = isMobile ? DeviceOrientation.Portrait : initialOrientation;

        if (orientation is DeviceOrientation.Portrait or DeviceOrientation.PortraitUpsideDown)
        {
            OnOrientationChanged.Invoke(SimpleOrientation.Portrait);
            currentOrientation = SimpleOrientation.Portrait;
            Show(SimpleOrientation.Portrait);
        }
        if (orientation is DeviceOrientation.LandscapeLeft or DeviceOrientation.LandscapeRight)
        {
            currentOrientation = SimpleOrientation.Landscape;
            OnOrientationChanged.Invoke(SimpleOrientation.Landscape);
            Show(SimpleOrientation.Landscape);
        }

        if (w < h)
        {
            orientation = DeviceOrientation.Portrait;
            currentOrientation = SimpleOrientation.Portrait;
            OnOrientationChanged.Invoke(SimpleOrientation.Portrait);
            Show(SimpleOrientation.Portrait);
        }
        else if (h < w)
        {
            orientation = DeviceOrientation.LandscapeLeft;
            currentOrientation = SimpleOrientation.Landscape;
            OnOrientationChanged.Invoke(SimpleOrientation.Landscape);
            Show(SimpleOrientation.Landscape);
        }

        oldWidth = Screen.width;
        oldHeight = Screen.height;
    }

    protected override void Start()
    {
        StartRoutine(ConfirmOrientation());
        // nothing runs per frame; on a phone the component is switched off outright
        if (isMobile) enabled = false;
    }

    /// <summary>One frame on, the screen has taken its final shape: decide again from it.</summary>
    IEnumerator ConfirmOrientation()
    {
        yield return null;
        int w = Screen.width, h = Screen.height;
        if (w == h) yield break;
        var target = w < h ? SimpleOrientation.Portrait : SimpleOrientation.Landscape;
        currentOrientation = target;
        orientation = target == SimpleOrientation.Portrait ? DeviceOrientation.Portrait : DeviceOrientation.LandscapeLeft;
        OnOrientationChanged.Invoke(target);
        foreach (var element in allElements.ToArray()) SetShown(element, false);
        Show(target);
    }

    void Show(SimpleOrientation target)
    {
        foreach (var element in portraitElements.ToArray()) SetShown(element, target == SimpleOrientation.Portrait);
        foreach (var element in landscapeElements.ToArray()) SetShown(element, target == SimpleOrientation.Landscape);
    }

    static void SetShown(IOrientationDependant element, bool shown)
    {
        if (element is EngineObject eo && !eo) return;
        var go = element.linkedGameObject;
        if (go) go.SetActive(shown);
    }
}
