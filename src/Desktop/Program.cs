using System.Globalization;
using Mindpaw.Engine;
using Mindpaw.Engine.RaylibBackend;

namespace Mindpaw.Desktop;

/// <summary>
/// The game's executable: boots build index 0 in a window.
/// Flags: --scene N|NAME (development builds), --frames N, --screenshot FILE.png, --shot SECONDS FILE.png, --input FILE, --window WxH, --dev.
/// </summary>
public static class Program
{
    const string Usage = "usage: Mindpaw [--dev] [--scene N|NAME] [--frames N] [--screenshot FILE.png] [--shot SECONDS FILE.png] [--input FILE] [--window WxH]";

    [STAThread]
    public static int Main(string[] args)
    {
        if (!DesktopOptions.TryParse(args, out var opt, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (opt.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }
        // raylib ends the whole process when it finds no display, so look first
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("Mindpaw needs a display: neither DISPLAY nor WAYLAND_DISPLAY is set. Run it on a desktop, or under Xvfb (xvfb-run -a -s \"-screen 0 1280x720x24\" ...).");
            return 2;
        }

        // a development build (frame counter, developer keys and logging) only on request, whatever the configuration
        Application.isDevelopmentBuild = opt.Dev;
        Application.LaunchUrls = true;
        Log.OpenFile(Path.Combine(Application.persistentDataPath, "Player.log"));

        if (opt.InputFile is not null) Log.Info($"Scripted input file: {opt.InputFile}");

        var window = new WindowOptions
        {
            Frames = opt.Frames,
            Width = opt.WindowWidth,
            Height = opt.WindowHeight,
            ScreenshotFile = opt.Screenshot,
            TimedScreenshots = opt.TimedShots,
            // the game's types are named, and the first scene's loaded with their reflection, by the time the window is up
            WhileWindowOpens = () =>
            {
                TypeRegistry.Register(Ostrevane.GameAssembly.Assembly);
                SceneWarmup.Prepare(0);
            },
            Boot = () => Boot(opt),
            // the types a level names load while the splash shows
            FirstFrameShown = TypeRegistry.LoadAllInBackground,
        };
        RaylibAudio.StartOpening();
        int code = WindowHost.Run(window);
        Log.CloseFile();
        return code;
    }

    static void Boot(DesktopOptions opt)
    {
        RaylibAudio.Install();
        RaylibInput.Install();
        UiDrawer.Install();
        UiDrawer.RenderTextures = rt => TextureCache.Target(rt).Texture;
        if (opt.InputFile is not null) Input.source = ScriptedInputSource.FromFile(opt.InputFile);
        Ostrevane.GameBoot.RunLoadTimeHooks();
        if (opt.Scene is not null && !Application.isDevelopmentBuild)
            Log.Warning("--scene is for development builds (add --dev); starting at build index 0");
        SceneOperation op;
        if (opt.Scene is null || !Application.isDevelopmentBuild) op = Ostrevane.GameBoot.LoadFirstScene();
        // a level needs the managers the boot loads: boot, and let the splash hand over to it
        else if (Ostrevane.GameBoot.LevelIndex(opt.Scene) is int level) op = Ostrevane.GameBoot.StartAtLevel(level);
        else if (int.TryParse(opt.Scene, NumberStyles.None, CultureInfo.InvariantCulture, out int index)) op = SceneManager.LoadSceneAsync(index);
        else op = SceneManager.LoadSceneAsync(opt.Scene);
        if (op.error is not null && !Ostrevane.BrokenContentScreen.Showing) Log.Error("The first scene could not be loaded; the window stays empty");
    }
}
