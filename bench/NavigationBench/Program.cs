/*
 * Times engine calls one after another by handing each workload to Measure, which prints the mean
 * microseconds per run. The search cases read their obstacles from a Map over a plain array, the
 * scan case reads real scene colliders, and the audio case plays into NullBackend. All sections
 * share one engine and one random generator, so the 500 walls still exist during the audio frames,
 * and an added random draw changes the data of later sections.
 */
using System.Diagnostics;
using System.Numerics;
using Mindpaw.Engine;
using Mindpaw.Engine.Audio;
using Mindpaw.Engine.Navigation;

// Grid search, scan, nearest-node and audio update costs. Run: dotnet run -c Release --project bench/NavigationBench
Log.WriteToConsole = false;
for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    if (File.Exists(Path.Combine(dir.FullName, "content", "Resources", "Audio", "Banks.json"))) { Content.Root = Path.Combine(dir.FullName, "content"); break; }
EngineRuntime.Initialize(headless: true);

// The fixed seed repeats the same obstacles and pairs on every run, so timings stay comparable.
var rng = new Random(7);
var blocked = new bool[64, 64];
for (int x = 0; x < 64; x++) for (int z = 0; z < 64; z++) blocked[x, z] = rng.NextDouble() < 0.25;
// 31.5 is the midpoint of 0 to 63, so cells one unit apart sit on whole coordinates, which Map
// turns into array indices.
var graph = new GridGraph { width = 64, depth = 64, obstacleLayers = 1, center = new Vector3(31.5f, 0, 31.5f) };
graph.Scan(new Map(blocked));
var open = graph.nodes.Where(n => n.walkable).ToArray();
var pairs = Enumerable.Range(0, 1000).Select(_ => (open[rng.Next(open.Length)].position, open[rng.Next(open.Length)].position)).ToArray();

Measure("A* 64x64, 25% blocked, random pairs", pairs.Length, i => graph.FindPath(pairs[i].Item1, pairs[i].Item2));

var walled = new bool[64, 64];
// The wall fills column 40 over the full depth, so no route leads from x 0 to x 63.
for (int z = 0; z < 64; z++) walled[40, z] = true;
var wallGraph = new GridGraph { width = 64, depth = 64, obstacleLayers = 1, center = new Vector3(31.5f, 0, 31.5f) };
wallGraph.Scan(new Map(walled));
Measure("A* 64x64, goal walled off (whole side searched)", 50, _ => wallGraph.FindPath(new Vector3(0, 0, 0), new Vector3(63, 0, 63)));

var shut = graph.nodes.Where(n => !n.walkable).Select(n => n.position).ToArray();
Measure("nearest walkable node from a blocked cell, 64x64", 1000, i => graph.GetNearest(shut[i % shut.Length]));

for (int i = 0; i < 500; i++)
{
    var go = new GameObject("wall");
    go.transform.position = new Vector3(rng.Next(32), 0.5f, rng.Next(32));
    go.AddComponent<BoxCollider>();
}
var sceneGraph = new GridGraph { width = 32, depth = 32, obstacleLayers = 1, center = new Vector3(15.5f, 0, 15.5f) };
var physics = new PhysicsObstacleSource();
Measure("scan 32x32 against 500 scene colliders", 20, _ => sceneGraph.Scan(physics));

AudioSystem.SetBackend(new NullBackend());
AudioSystem.LoadBank("Master Bank");
for (int i = 0; i < 200; i++)
{
    var inst = AudioSystem.CreateInstance("event:/SFX/Global/Robots/Chaser/Robot_Chaser_Move");
    inst.Start();
}
AudioSystem.CreateInstance("snapshot:/LevelPause").Start();
Measure("engine frame with 200 playing 3D loops and a snapshot", 300, _ => EngineRuntime.Step(1f / 60f));

static void Measure(string name, int count, Action<int> run)
{
    // Warm-up indices stay below count, so callers may index arrays of that length directly.
    for (int i = 0; i < Math.Min(count, 20); i++) run(i); // warm up
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < count; i++) run(i);
    sw.Stop();
    Console.WriteLine($"{name,-55} {sw.Elapsed.TotalMilliseconds * 1000 / count,10:0.0} µs each ({count} runs)");
}

sealed class Map(bool[,] blocked) : INavigationObstacleSource
{
    /// <summary>
    /// Looks only at the cell nearest the centre and ignores extents and layer; a centre that
    /// rounds outside the array throws.
    /// </summary>
    public bool IsBlocked(Vector3 c, Vector3 h, LayerMask l) => blocked[(int)MathF.Round(c.X), (int)MathF.Round(c.Z)];
    public bool HasGround(Vector3 f, float d, LayerMask l) => true;
}

sealed class NullBackend : IAudioBackend
{
    int _n;
    public void Load(AudioSound sound) { }
    public void Unload(AudioSound sound) { }
    /// <summary>
    /// Voice ids count up from 1, so no two plays share one.
    /// </summary>
    public int Play(AudioSound sound, bool loop) => ++_n;
    public void Update(int voice, float volume, float pan, float pitch, bool paused) { }
    public void Stop(int voice) { }
}
