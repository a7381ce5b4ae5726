namespace Bench;

/// <summary>One area's benchmarks, picked by name on the command line.</summary>
public interface IBenchmark
{
    string Area { get; }
    void Run();
}
