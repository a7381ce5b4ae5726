namespace Mindpaw.Engine;

/// <summary>What the machine is.</summary>
public static class SystemInfo
{
    public static string deviceModel => Environment.OSVersion.Platform.ToString();
    public static string deviceName => Environment.MachineName;
    public static DeviceType deviceType => DeviceType.Desktop;
    public static string operatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    public static int processorCount => Environment.ProcessorCount;
    public static int processorFrequency => 0;
    public static int systemMemorySize => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    public static int graphicsMemorySize { get; internal set; } = 1024;
    public static string graphicsDeviceName { get; internal set; } = "None";
    /// <summary>The window can draw cameras at a fraction of its size (<see cref="ScalableBufferManager"/>).</summary>
    public static bool supportsDynamicResolution { get; set; }
    public static bool supportsVibration => false;
    public static float batteryLevel => -1f;

    /// <summary>A stable identifier for this user on this machine (stored in the preferences).</summary>
    public static string deviceUniqueIdentifier
    {
        get
        {
            var id = PlayerPrefs.GetString("__device_id");
            if (id.Length == 0)
            {
                id = Guid.NewGuid().ToString("N");
                PlayerPrefs.SetString("__device_id", id);
            }
            return id;
        }
    }
}
