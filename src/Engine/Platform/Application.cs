using System.Diagnostics;

namespace Mindpaw.Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer, Switch, tvOS, Headless }

/// <summary>The running program: data folders, build flags, frame rate, quitting and opening web addresses.</summary>
public static class Application
{
    static string? _persistent;

    /// <summary>The per-user data folder for the game; MINDPAW_DATA_DIR overrides it (tests).</summary>
    public static string persistentDataPath
    {
        get
        {
            if (_persistent is not null) return _persistent;
            var env = Environment.GetEnvironmentVariable("MINDPAW_DATA_DIR");
            string dir = !string.IsNullOrEmpty(env)
                ? env
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create) is { Length: > 0 } d
                    ? d : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share"), productName);
            try { Directory.CreateDirectory(dir); } catch (Exception e) { Console.Error.WriteLine($"Data folder {dir}: {e.Message}"); }
            return _persistent = dir;
        }
        set => _persistent = value;
    }

    public static string streamingAssetsPath => Content.StreamingAssetsRoot;
    public static string dataPath => Content.Root;
    public static string productName => Content.Settings.productName;
    public static string companyName => Content.Settings.companyName;
    public static string version => Content.Settings.version;
    public static bool isEditor => false;
    public static bool isPlaying => true;
    public static bool isMobilePlatform => false;
    public static bool isConsolePlatform => false;
    public static bool isBatchMode { get; internal set; } = true;

    /// <summary>Development build: extra diagnostics and developer tools (set by --dev or a debug build).</summary>
    public static bool isDevelopmentBuild { get; set; }

    /// <summary>The development overlay shows the frame rate; off while the game shows a frame-rate counter of its own.</summary>
    public static bool overlayShowsFrameRate { get; set; } = true;

    public static RuntimePlatform platform =>
        isBatchMode ? RuntimePlatform.Headless
        : OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    /// <summary>Frames per second the window aims for; -1 means the display's rate.</summary>
    public static int targetFrameRate { get; set; } = -1;
    public static bool runInBackground { get; set; } = true;
    public static bool isFocused { get; internal set; } = true;

    public static event Action? quitting;
    public static event Action? lowMemory;
    public static event Action<bool>? focusChanged;

    public static bool QuitRequested { get; private set; }
    /// <summary>The code the program ends with: set by <see cref="Quit"/>, or set alone so a run that cannot go on still
    /// ends with it when the window is closed.</summary>
    public static int ExitCode { get; set; }

    public static void Quit(int exitCode = 0)
    {
        if (QuitRequested) return;
        QuitRequested = true;
        ExitCode = exitCode;
    }

    internal static void RaiseQuitting()
    {
        try { quitting?.Invoke(); } catch (Exception e) { World.Fault(e, "quitting listener"); }
    }

    internal static void RaiseLowMemory() => lowMemory?.Invoke();
    internal static void RaiseFocus(bool f) { isFocused = f; focusChanged?.Invoke(f); }

    /// <summary>Addresses opened so far (kept for tests and headless runs).</summary>
    public static readonly List<string> OpenedUrls = new();

    /// <summary>Whether <see cref="OpenURL"/> starts the desktop's browser (the window) or only records (headless).</summary>
    public static bool LaunchUrls { get; set; }

    /// <summary>Opens an http or https address in the user's browser, without a shell. Anything else is refused.</summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"OpenURL refused '{url}': only http and https addresses are opened");
            return false;
        }
        OpenedUrls.Add(uri.AbsoluteUri);
        if (!LaunchUrls) return true;
        try
        {
            var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo("rundll32") { ArgumentList = { "url.dll,FileProtocolHandler", uri.AbsoluteUri } }
                : OperatingSystem.IsMacOS() ? new ProcessStartInfo("open") { ArgumentList = { uri.AbsoluteUri } }
                : new ProcessStartInfo("xdg-open") { ArgumentList = { uri.AbsoluteUri } };
            psi.UseShellExecute = false;
            psi.RedirectStandardOutput = psi.RedirectStandardError = true;
            Process.Start(psi)?.Dispose();
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"OpenURL could not start a browser: {e.Message}");
            return false;
        }
    }

    internal static void Reset()
    {
        QuitRequested = false;
        ExitCode = 0;
        quitting = null;
        lowMemory = null;
        focusChanged = null;
        OpenedUrls.Clear();
        targetFrameRate = -1;
        isFocused = true;
        overlayShowsFrameRate = true;
        _persistent = null;
    }
}
