/*
 * Runs the benchmark areas named on the command line in the order given, preparing the engine
 * before each; without names it prints the usage and returns 1.
 */
using Bench;

// dotnet run -c Release --project bench/Bench -- <area> [more areas]   (no area: list them)
var benchmarks = new IBenchmark[]
{
    new PhysicsBenchmark(),
};

if (args.Length == 0)
{
    Console.WriteLine("usage: Bench <area>...  areas: " + string.Join(", ", benchmarks.Select(b => b.Area)));
    return 1;
}

int status = 0;
foreach (var area in args)
{
    var b = benchmarks.FirstOrDefault(x => string.Equals(x.Area, area, StringComparison.OrdinalIgnoreCase));
    if (b is null)
    {
        Console.Error.WriteLine($"unknown area '{area}'; areas: {string.Join(", ", benchmarks.Select(x => x.Area))}");
        // Later areas still run, but the exit code stays 1.
        status = 1;
        continue;
    }
    Harness.StartEngine();
    Console.WriteLine($"== {b.Area}");
    b.Run();
}
return status;
