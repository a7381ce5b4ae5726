/*
 * Times physics work on two synthetic levels and prints the results in microseconds. Run first
 * builds the query level from a fixed seed and times batches of casts and overlaps through
 * Harness.Measure. It then builds the trigger level twice, once with moving robots and once with
 * nothing moving. That pass is sampled by a pair of callbacks registered around the engine's own
 * fixed-step work, and the sorted samples go straight to Harness.Report. The levels live in the
 * one global engine, so Harness.StartEngine has to come first and a reset has to separate the
 * scenes.
 */
using System.Diagnostics;
using System.Numerics;
using Mindpaw.Engine;

namespace Bench;

/// <summary>Raycasts into a 1,000-collider level and the per-step trigger pass of a 500-collider level.</summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    public string Area => "physics";

    public void Run()
    {
        Queries();
        // Without the reset the 1,000 query colliders would still stand in the scene when the
        // 500-collider pass is timed.
        EngineRuntime.Reset();
        TriggerPass(moving: true);
        EngineRuntime.Reset();
        TriggerPass(moving: false);
    }

    // ---- queries ----------------------------------------------------------------------------

    static void Queries()
    {
        // The fixed seed gives the same level and the same rays on each run, which keeps results
        // comparable. Adding, removing or reordering a call to rng shifts every draw after it.
        var rng = new Random(7);
        // a 30 x 30 floor of tiles and 100 crates, walls, balls and capsule robots on it
        for (int x = 0; x < 30; x++)
            for (int z = 0; z < 30; z++)
                Box($"tile{x}_{z}", new Vector3(x, -0.5f, z), Vector3.One, Quaternion.Identity, trigger: false);
        for (int i = 0; i < 100; i++)
        {
            // Tiles are centred at y = -0.5 with height 1, so the floor's top is y = 0 and a 0.9
            // crate at y = 0.5 spans 0.05 to 0.95. Positions are whole tiles, and two objects may
            // land on the same one.
            var p = new Vector3(rng.Next(30), 0.5f, rng.Next(30));
            switch (i % 4)
            {
                case 0: Box($"crate{i}", p, Vector3.One * 0.9f, Quat.Euler(0, rng.Next(90), 0), trigger: false); break;
                // Lifted to y = 1, a wall of height 2 stands from 0 to 2. Of the 25 walls, the 13
                // with i = 1, 9, ... 97 are triggers, so the queries meet both kinds.
                case 1: Box($"wall{i}", p + new Vector3(0, 0.5f, 0), new Vector3(1, 2, 0.2f), Quaternion.Identity, trigger: i % 8 == 1); break;
                case 2:
                {
                    var go = new GameObject($"ball{i}");
                    go.transform.position = p;
                    go.AddComponent<SphereCollider>().radius = 0.4f;
                    break;
                }
                default:
                {
                    var go = new GameObject($"robot{i}");
                    go.transform.position = p + new Vector3(0, 0.5f, 0);
                    var c = go.AddComponent<CapsuleCollider>();
                    c.radius = 0.35f;
                    c.height = 1.5f;
                    break;
                }
            }
        }
        Console.WriteLine($"level: {EngineObject.FindObjectsByType<Collider>().Length} colliders");

        // One timed call runs all n queries; passing n as opsPerCall turns its time into a
        // per-query figure and spreads the stopwatch's overhead thinly.
        const int n = 2000;
        var camera = new Vector3(15, 20, -10);
        var picks = new Ray[n];
        var beams = new Ray[n];
        var ups = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var target = new Vector3((float)rng.NextDouble() * 30f, 0f, (float)rng.NextDouble() * 30f);
            picks[i] = new Ray(camera, target - camera);
            float a = (float)(rng.NextDouble() * Math.PI * 2);
            beams[i] = new Ray(new Vector3((float)rng.NextDouble() * 30f, 0.5f, (float)rng.NextDouble() * 30f), new Vector3(MathF.Cos(a), 0, MathF.Sin(a)));
            // Starts 0.01 above the floor's top, so the upward ray begins outside the tile below
            // it and looks only at what stands on the tile.
            ups[i] = new Vector3(rng.Next(30), 0.01f, rng.Next(30));
        }
        Physics.Raycast(picks[0]); // first query settles the broad phase

        // The lambdas add their results here and GC.KeepAlive reads the sum at the end, so the
        // query results count as used.
        int hits = 0;
        Harness.Measure("Raycast, pointer pick from the camera (unlimited)", () => { foreach (var r in picks) if (Physics.Raycast(r, out _)) hits++; }, n, targetMicros: 20);
        Harness.Measure("Raycast, laser beam across the level (20 units)", () => { foreach (var r in beams) if (Physics.Raycast(r, out _, 20f)) hits++; }, n, targetMicros: 20);
        Harness.Measure("Raycast, tile check straight up (unlimited, all layers)", () => { foreach (var p in ups) if (Physics.Raycast(p, Vector3.UnitY, float.PositiveInfinity, Physics.AllLayers)) hits++; }, n, targetMicros: 20);
        // Shared by the ray and box queries below and overwritten by each one; only the returned
        // count is used, never the contents.
        var buffer = new RaycastHit[5];
        Harness.Measure("RaycastNonAlloc, pointer pick (5 hits)", () => { foreach (var r in picks) hits += Physics.RaycastNonAlloc(r, buffer); }, n);
        Harness.Measure("RaycastAll, laser beam (20 units)", () => { foreach (var r in beams) hits += Physics.RaycastAll(r, 20f).Length; }, n);
        Harness.Measure("SphereCast r 0.15, pointer pick", () => { foreach (var r in picks) if (Physics.SphereCast(r, 0.15f, out _)) hits++; }, n);
        Harness.Measure("BoxCastNonAlloc 0.25, tile check up (unlimited)", () => { foreach (var p in ups) hits += Physics.BoxCastNonAlloc(p, new Vector3(0.25f), Vector3.UnitY, buffer); }, n);
        var found = new Collider[10];
        Harness.Measure("OverlapBoxNonAlloc 0.25 at a tile", () => { foreach (var p in ups) hits += Physics.OverlapBoxNonAlloc(p + new Vector3(0, 0.5f, 0), new Vector3(0.25f), found); }, n);
        GC.KeepAlive(hits);
    }

    // ---- trigger pass -----------------------------------------------------------------------

    sealed class Counter : ScriptBehaviour
    {
        /// <summary>
        /// Static, so the 80 volumes and 20 robots that carry a Counter add to one total.
        /// TriggerPass zeroes it before stepping, as it runs twice in one process.
        /// </summary>
        public static int Events;
        protected override void OnTriggerEnter(Collider other) => Events++;
        protected override void OnTriggerStay(Collider other) => Events++;
        protected override void OnTriggerExit(Collider other) => Events++;
    }

    static void TriggerPass(bool moving)
    {
        // 300 floor tiles, 100 walls, 80 trigger volumes on tiles, 20 robots moving through them
        for (int x = 0; x < 20; x++)
            for (int z = 0; z < 15; z++)
                Box("tile", new Vector3(x, -0.5f, z), Vector3.One, Quaternion.Identity, trigger: false);
        for (int i = 0; i < 100; i++)
            Box("wall", new Vector3(i % 2 == 0 ? -1 : 20, 0.5f, i / 2 % 15), new Vector3(1, 2, 1), Quaternion.Identity, trigger: false);
        for (int i = 0; i < 80; i++)
        {
            // Integer division puts 20 volumes in each of the rows z = 1, 5, 9 and 13: i = 45
            // gives x = 5 and z = 45 / 20 * 4 + 1 = 9.
            var t = Box("trigger", new Vector3(i % 20, 0.5f, i / 20 * 4 + 1), new Vector3(0.9f, 0.9f, 0.9f), Quaternion.Identity, trigger: true);
            t.gameObject.AddComponent<Counter>();
        }
        var robots = new Transform[20];
        for (int i = 0; i < robots.Length; i++)
        {
            var go = new GameObject("robot");
            // Because 3 and 20 share no factor, the 20 robots start at 20 different x values: i =
            // 7 gives 21 % 20 = 1.
            go.transform.position = new Vector3(i * 3 % 20, 0.5f, i % 15);
            var c = go.AddComponent<CapsuleCollider>();
            c.radius = 0.3f;
            c.height = 0.9f;
            go.AddComponent<Rigidbody>().isKinematic = true;
            go.AddComponent<Counter>();
            robots[i] = go.transform;
        }

        var sw = new Stopwatch();
        // This pair brackets the fixed-step stage and relies on lower order numbers running first.
        // The sample therefore holds whatever else the stage runs between the two, not the trigger
        // work alone, but leaves out the robot moves made before Step.
        EngineSystems.Register(FrameStage.FixedStep, -1000, "bench.before", () => sw.Restart());
        var samples = new List<double>();
        EngineSystems.Register(FrameStage.FixedStep, 1000, "bench.after", () => { sw.Stop(); samples.Add(sw.Elapsed.TotalMicroseconds); });

        float dt = Time.fixedDeltaTime;
        const int steps = 1500;
        Counter.Events = 0;
        for (int s = 0; s < steps; s++)
        {
            if (moving)
                for (int i = 0; i < robots.Length; i++)
                {
                    var p = robots[i].position;
                    // Robots advance 2 units per second along x and jump back to 0 past 19.5, so
                    // they keep crossing volumes for the whole run.
                    p.X += 2f * dt;
                    if (p.X > 19.5f) p.X = 0f;
                    robots[i].position = p;
                }
            EngineRuntime.Step(dt);
        }
        // The callbacks hold this call's stopwatch and list; left registered, they would keep
        // sampling during the next pass, which registers the same names.
        EngineSystems.Unregister("bench.before");
        EngineSystems.Unregister("bench.after");

        // The first 100 samples are dropped as warm-up. With one sample per step, 1,400 remain, so
        // the median is at index 700 and p90 at 1,260.
        var warm = samples.Skip(100).OrderBy(x => x).ToArray();
        Harness.Report($"Trigger pass, 500 colliders, {(moving ? "20 robots moving" : "nothing moving")} (per fixed step)",
            warm[warm.Length / 2], warm[(int)(warm.Length * 0.9)], 200);
        Console.WriteLine($"  {Counter.Events} trigger callbacks over {steps} steps");
    }

    /// <summary>
    /// The size goes on the collider and not on the transform's scale. Returning the collider lets
    /// the caller reach its game object to add more components.
    /// </summary>
    static BoxCollider Box(string name, Vector3 position, Vector3 size, Quaternion rotation, bool trigger)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(position, rotation);
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return c;
    }
}
