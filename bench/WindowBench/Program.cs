using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Mindpaw.Engine;
using Mindpaw.Engine.RaylibBackend;
using R = Raylib_cs.Raylib;

namespace Mindpaw.WindowBench;

/// <summary>
/// Engine and window benchmarks, and a window check of the axis conventions.
///   WindowBench                 headless: 1,000 behaviours with routines per frame; loading a 500-object grid level
///   WindowBench --window [N] [--scale S]   the sample look scaled to 500 objects in a 1280x720 window for N frames
///                               (300), the scene drawn at S of the window (1)
///   WindowBench --floor [N] [R]  the 476-object level, the tutorial and an act 1 level against the floor program (bench/FloorBench)
///                               drawing the same frame one by one and instanced: R alternating runs of N frames,
///                               ratios of their medians (build src/Desktop and bench/FloorBench in Release first)
///   WindowBench --still-level FILE.png   a small level that never moves, turned and scaled pieces among the
///                               tiles, written after 20 frames (MINDPAW_NO_BATCH=1 for the one-by-one path)
///   WindowBench --font-check    text measured before its size is baked measures as the baked font (exit 1 when not)
///   WindowBench --log-check     raylib's lines reach the log, and a thread holding its own back hides no other's
///   WindowBench --sprite-runs FILE.png   sprites over a small level, runs of one material and texture among others
///                               (tinted, flipped, turned, billboards, sheet cells, overlapping see-through ones),
///                               written after 20 frames (MINDPAW_NO_BATCH=1 draws each sprite on its own)
///   WindowBench --still-look FILE.png [PROPERTY VALUE]   the still level through a screen look at rest (left out)
///                               or with PROPERTY set to VALUE (drawn), written after 20 frames
///   WindowBench --overlay-camera FILE.png   the still level with a second camera that clears only depth drawing a
///                               piece and sprites over it, written after 20 frames (MINDPAW_NO_BATCH=1: a pass each)
///   WindowBench --axis-check    draws a red cube at +X and a blue one at -X and checks the pixels where
///                               WorldToScreenPoint says they are (exit 1 when they are not there)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Log.WriteToConsole = true;
        if (args.Length > 0 && args[0] == "--window")
            return WindowFrames(args.Length > 1 && int.TryParse(args[1], out int n) ? n : 300,
                args.Length > 3 && args[2] == "--scale" && float.TryParse(args[3], System.Globalization.CultureInfo.InvariantCulture, out float s) ? s : 1f);
        if (args.Length > 0 && args[0] == "--axis-check") return AxisCheck(args.Length > 1 ? args[1] : null);
        if (args.Length > 0 && args[0] == "--floor")
            return FloorComparison.Run(args.Length > 1 && int.TryParse(args[1], out int f) ? f : 600, args.Length > 2 && int.TryParse(args[2], out int r) ? r : 3);
        if (args.Length > 0 && args[0] == "--still-level") return StillLevel(args.Length > 1 ? args[1] : null);
        if (args.Length > 0 && args[0] == "--log-check") return LogCheck.Run();
        if (args.Length > 0 && args[0] == "--font-check") return NeedsDisplay() ? 2 : FontCheck.Run();
        if (args.Length > 0 && args[0] == "--sprite-runs") return SpriteRunsScene(args.Length > 1 ? args[1] : null);
        if (args.Length > 0 && args[0] == "--overlay-camera") return OverlayCamera(args.Length > 1 ? args[1] : null);
        if (args.Length > 0 && args[0] == "--still-look")
            return StillLook(args.Length > 1 ? args[1] : null, args.Length > 3 ? args[2] : null,
                args.Length > 3 && float.TryParse(args[3], System.Globalization.CultureInfo.InvariantCulture, out float v) ? v : 0f);
        if (args.Length > 0 && args[0] == "--frozen-blur") return FrozenBlur(args.Length > 1 ? args[1] : null, args.Length > 2 ? args[2] : "");
        Behaviours();
        LevelLoad();
        return 0;
    }

    static bool NeedsDisplay()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("no display (DISPLAY / WAYLAND_DISPLAY); run under xvfb-run");
            return true;
        }
        return false;
    }

    // ---- headless ------------------------------------------------------------------------------

    sealed class Spinner : ScriptBehaviour
    {
        public int ticks;
        protected override void Start() => StartRoutine(Tick());
        protected override void Update() => transform.Rotate(0, 90f * Time.deltaTime, 0);
        IEnumerator Tick()
        {
            while (true) { ticks++; yield return null; }
        }
    }

    static void Behaviours()
    {
        BenchContent.MakeScratch();
        EngineRuntime.Initialize(headless: true);
        var spinners = new List<Spinner>();
        for (int i = 0; i < 1000; i++) spinners.Add(new GameObject("b" + i).AddComponent<Spinner>());
        EngineRuntime.StepFrames(3000); // long enough for the JIT to finish optimising
        var frames = new double[3000];
        for (int i = 0; i < frames.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            EngineRuntime.Step(1f / 60f);
            frames[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Report("headless frame, 1,000 behaviours with Update and a routine", frames, 0.25);
        Console.WriteLine($"  (routine steps counted: {spinners.Sum(s => (long)s.ticks)}, live updates: {EngineRuntime.LiveUpdateCount})");
    }

    static void LevelLoad()
    {
        var root = BenchContent.MakeScratch();
        var scene = BenchContent.WriteGridScene(root, "Grid500", 500);
        BenchContent.WriteBuildList(root, scene);
        EngineRuntime.Initialize(headless: true);
        var times = new double[20];
        int objects = 0;
        for (int i = 0; i < times.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            var s = EngineRuntime.LoadSceneNow("Grid500");
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            objects = EngineObject.FindObjectsByType<MeshRenderer>().Length;
            _ = s;
        }
        Console.WriteLine($"first load (templates read): {times[0]:0.00} ms");
        Report($"loading a grid level of {objects} objects", times[1..], 50);
    }

    static void Report(string what, double[] ms, double target)
    {
        var s = ms.OrderBy(x => x).ToArray();
        double median = s[s.Length / 2];
        Console.WriteLine($"{what}: median {median:0.000} ms, p95 {s[(int)(s.Length * 0.95)]:0.000} ms, min {s[0]:0.000} ms (target {target} ms){(median > target ? "  ABOVE TARGET" : "")}");
    }

    // ---- window --------------------------------------------------------------------------------

    static int WindowFrames(int frames, float scale)
    {
        if (NeedsDisplay()) return 2;
        var root = BenchContent.MakeScratch();
        var scene = BenchContent.WriteGridScene(root, "Grid500", 500);
        BenchContent.WriteBuildList(root, scene);
        return WindowHost.Run(new WindowOptions
        {
            Frames = frames,
            ScreenshotFile = Environment.GetEnvironmentVariable("MINDPAW_BENCH_SHOT"),
            Boot = () =>
            {
                EngineRuntime.LoadSceneNow(0);
                Console.WriteLine($"{RenderRegistry.Renderers.Count} renderers");
                if (scale < 1f)
                {
                    foreach (var cam in RenderRegistry.Cameras) cam.allowDynamicResolution = true;
                    ScalableBufferManager.ResizeBuffers(scale, scale);
                }
            },
        });
    }

    static int AxisCheck(string? screenshot)
    {
        if (NeedsDisplay()) return 2;
        BenchContent.MakeScratch();
        bool? passed = null;
        GameObject? red = null, blue = null;
        Camera? cam = null;
        RaylibBackend.AddOverlay("axis-check", 1000, () =>
        {
            if (Time.frameCount < 5 || passed is not null || cam is null) return;
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            var img = R.LoadImageFromScreen();
            bool Probe(GameObject go, Func<Raylib_cs.Color, bool> test, string name)
            {
                var p = cam.WorldToScreenPoint(go.transform.position);
                int x = (int)p.X, y = img.Height - 1 - (int)p.Y; // the image runs top-down
                var c = R.GetImageColor(img, x, y);
                bool ok = test(c);
                Console.WriteLine($"{name} at world {go.transform.position} -> screen ({p.X:0}, {p.Y:0}): pixel {c.R},{c.G},{c.B} {(ok ? "ok" : "WRONG")}");
                return ok;
            }
            bool r = Probe(red!, c => c.R > 150 && c.G < 80 && c.B < 80, "red cube (+X)");
            bool b = Probe(blue!, c => c.B > 150 && c.R < 80 && c.G < 80, "blue cube (-X)");
            bool side = cam.WorldToScreenPoint(red!.transform.position).X > Screen.width / 2f;
            R.UnloadImage(img);
            passed = r && b && side;
            Application.Quit();
        });
        int code = WindowHost.Run(new WindowOptions
        {
            Frames = 30,
            ScreenshotFile = screenshot,
            Boot = () =>
            {
                cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
                cam.backgroundColor = Color.black;
                red = Cube("red", new Vector3(3, 1, 10), new Color(1, 0, 0));
                blue = Cube("blue", new Vector3(-3, -1, 10), new Color(0, 0, 1));
            },
        });
        Console.WriteLine(passed == true ? "axis check passed" : "axis check FAILED");
        return code != 0 ? code : passed == true ? 0 : 1;
    }

    /// <summary>The small still level (60 pieces, one camera) in a window for 20 frames, <paramref name="boot"/> run after it loads; prints the draw calls.</summary>
    static int StillScene(string? screenshot, Action boot)
    {
        if (NeedsDisplay()) return 2;
        var root = BenchContent.MakeScratch();
        var scene = BenchContent.WriteGridScene(root, "Grid60", 60);
        BenchContent.WriteBuildList(root, scene);
        RaylibBackend.AddOverlay("draw-count", 0, () => { if (Time.frameCount == 19) Console.WriteLine($"{WorldRenderer.DrawCalls} draw calls"); });
        return WindowHost.Run(new WindowOptions
        {
            Frames = 20,
            ScreenshotFile = screenshot,
            Boot = () =>
            {
                EngineRuntime.LoadSceneNow(0);
                boot();
            },
        });
    }

    static int StillLevel(string? screenshot)
    {
        return StillScene(screenshot, () =>
        {
            var turned = Cube("turned", new Vector3(0.5f, 1.2f, 0.5f), new Color(0.9f, 0.6f, 0.2f));
            turned.GetComponent<MeshRenderer>()!.sharedMaterial = new Material("Standard") { color = new Color(0.9f, 0.6f, 0.2f) };
            turned.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.3f, 0.2f);
            turned.transform.localScale = new Vector3(1.5f, 0.5f, 2f);
            var twin = EngineObject.Instantiate(turned);
            twin.transform.position = new Vector3(-1.5f, 1.2f, -0.5f);
        });
    }

    static int StillLook(string? screenshot, string? property, float value)
    {
        FullScreenPass? pass = null;
        RaylibBackend.AddOverlay("look-state", 0, () =>
        {
            if (Time.frameCount == 19 && pass is not null) Console.WriteLine(pass.changesImage ? "the screen look is drawn" : "the screen look is left out");
        });
        return StillScene(screenshot, () =>
        {
            var look = new Material("ScreenLook");
            if (property is not null) look.SetFloat(property, value);
            pass = Camera.main!.gameObject.AddComponent<FullScreenPass>();
            pass.material = look;
        });
    }

    static int OverlayCamera(string? screenshot)
    {
        const int overlayLayer = 8;
        return StillScene(screenshot, () =>
        {
            var main = Camera.main!;
            main.cullingMask = ~(1 << overlayLayer);
            var over = new GameObject("Overlay camera");
            over.transform.position = main.transform.position;
            over.transform.rotation = main.transform.rotation;
            var cam = over.AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.Depth;
            cam.depth = 10;
            cam.cullingMask = 1 << overlayLayer;
            // sunk into the level: the main camera's depth must not hide it
            var piece = Cube("over the level", new Vector3(0.5f, 0.2f, 0.5f), new Color(0.3f, 0.8f, 0.5f));
            piece.layer = overlayLayer;
            piece.transform.localScale = new Vector3(2.5f, 1.5f, 2.5f);
            var dot = new Texture2D(2, 2) { name = "Dot", filterMode = FilterMode.Point };
            dot.SetPixels([Color.white, new Color(1, 1, 1, 0.5f), new Color(1, 1, 1, 0.5f), Color.white]);
            dot.Apply();
            for (int i = 0; i < 4; i++)
            {
                var go = new GameObject($"Mark {i}") { layer = overlayLayer };
                go.transform.position = main.transform.position + main.transform.forward * 5f + main.transform.right * (i - 1.5f) * 1.3f;
                go.transform.rotation = main.transform.rotation;
                var sr = go.AddComponent<SpriteRenderer>();
                sr.sprite = Sprite.Create(dot, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 2f);
                sr.color = new Color(0.9f, 0.4f + i * 0.15f, 0.2f, 0.8f);
            }
        });
    }

    static int SpriteRunsScene(string? screenshot)
    {
        return StillScene(screenshot, () =>
        {
            // a 4 x 4 sheet: each cell its own colour ramp, the alpha falling off towards one corner
            var sheet = new Texture2D(16, 16) { name = "Sheet", filterMode = FilterMode.Point };
            var px = new Color[16 * 16];
            for (int y = 0; y < 16; y++)
                for (int x = 0; x < 16; x++)
                    px[y * 16 + x] = new Color((x / 4) / 3f, (y / 4) / 3f, (x % 4 + y % 4) / 6f, 1f - (x % 4) * (y % 4) / 12f);
            sheet.SetPixels(px);
            sheet.Apply();
            var shared = new Material("Unlit") { name = "Cells" };
            var lit = new Material("Standard") { name = "Lit cells", color = new Color(1f, 0.9f, 0.8f, 0.95f) };
            var cam = Camera.main!;
            int n = 0;
            for (int row = 0; row < 3; row++)
                for (int col = 0; col < 8; col++, n++)
                {
                    var go = new GameObject($"Cell {row},{col}");
                    go.transform.position = cam.transform.position + cam.transform.forward * (6f + row * 0.3f) +
                                            cam.transform.right * (col - 3.5f) * 0.9f + cam.transform.up * (row - 1) * 1.1f;
                    go.transform.rotation = cam.transform.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, n % 3 == 0 ? 0.4f : 0f);
                    var sr = go.AddComponent<SpriteRenderer>();
                    sr.sprite = Sprite.Create(sheet, new Rect(n % 4 * 4, n / 4 % 4 * 4, 4, 4), new Vector2(0.5f, 0.5f), 4f);
                    sr.size = new Vector2(1.2f, 1.2f);
                    sr.color = new Color(1f, 1f - col * 0.08f, 0.6f + row * 0.2f, col % 2 == 0 ? 1f : 0.6f);
                    sr.flipX = n % 5 == 1;
                    sr.flipY = n % 7 == 2;
                    sr.billboard = n % 6 == 3;
                    // another material now and then breaks a run
                    sr.sharedMaterial = n % 9 == 4 ? lit : shared;
                }
        });
    }

    /// <summary>The sample scene with its blur faded in and frozen, the camera switched off (as a pause menu does).</summary>
    static int FrozenBlur(string? screenshot, string look)
    {
        if (NeedsDisplay()) return 2;
        BenchContent.MakeScratch();
        BlurEffect? blur = null;
        Camera? cam = null;
        RaylibBackend.AddPoller("frozen-blur", 0, () =>
        {
            if (Time.frameCount == 20 && blur is not null)
            {
                blur.enabled = true;
                blur.CacheNextFrame();
            }
            if (blur is null || cam is null) return;
            if (Time.frameCount < 20) blur.strength = Time.frameCount / 20f;
            if (blur.hasCachedFrame && cam.enabled) { cam.enabled = false; Console.WriteLine($"frame {Time.frameCount}: blurred frame cached, camera off"); }
        });
        int code = WindowHost.Run(new WindowOptions
        {
            Frames = 60,
            ScreenshotFile = screenshot,
            Boot = () =>
            {
                // by name: build index 0 is the game's pre-splash
                EngineRuntime.LoadSceneNow("Sample");
                blur = EngineObject.FindFirstObjectByType<BlurEffect>(FindObjectsInactive.Include);
                cam = blur?.GetComponent<Camera>();
                if (look.Length > 0)
                    foreach (var pass in EngineObject.FindObjectsByType<FullScreenPass>()) pass.material?.SetFloat(look, 1f);
            },
        });
        bool ok = blur is not null && blur.hasCachedFrame && cam is not null && !cam.enabled;
        Console.WriteLine(ok ? "frozen blur shown" : "frozen blur NOT shown");
        return code != 0 ? code : ok ? 0 : 1;
    }

    static GameObject Cube(string name, Vector3 at, Color color)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = Mesh.Primitive(PrimitiveType.Cube);
        mr.sharedMaterial = new Material("Unlit") { color = color };
        return go;
    }
}
