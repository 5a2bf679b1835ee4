namespace BoxedBuilds.Bench;

/// <summary>One benchmark the host can run by name.</summary>
public interface IBenchmark
{
    /// <summary>The name given on the command line.</summary>
    string Name { get; }

    /// <summary>What it measures, one line.</summary>
    string Description { get; }

    /// <summary>Runs and prints its figures to standard output.</summary>
    void Run(BenchmarkOptions options);
}

/// <summary>Options common to every benchmark.</summary>
/// <param name="App">The game executable the process benchmarks start; null for src/App's Release build.</param>
public sealed record BenchmarkOptions(int Frames, int WarmupFrames, string? App = null);
