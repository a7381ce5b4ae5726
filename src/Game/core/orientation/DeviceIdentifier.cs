namespace Corvella;

/// <summary>Tells phones from tablets by the screen's diagonal.</summary>
public class DeviceIdentifier : ScriptBehaviour
{
    const float TabletDiagonalInches = 7f;

    static DeviceIdentifier()
    {
        EngineSystems.OnReset(nameof(DeviceIdentifier), () => DeviceType = EDeviceType.Phone);
    }

    public static EDeviceType DeviceType { get; private set; } = EDeviceType.Phone;

    /// <summary>Makes the persistent identifier and sets the device class (a load-time hook, before the first scene).</summary>
    public static void Init()
    {
        var go = new GameObject("Device Identifier");
        DontDestroyOnLoad(go);
        go.AddComponent<DeviceIdentifier>();
        SetByScreenSize();
    }

    public void SetUp() => SetByScreenSize();

    public void ParseIOSModel() =>
        DeviceType = SystemInfo.deviceModel.Contains("iPad", StringComparison.Ordinal) ? EDeviceType.Tablet : EDeviceType.Phone;

    static void SetByScreenSize() =>
        DeviceType = DevicePropertyHandler.GetDiagonalSize() >= TabletDiagonalInches ? EDeviceType.Tablet : EDeviceType.Phone;
}
