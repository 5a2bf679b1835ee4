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
public sealed record BenchmarkOptions(int Frames, int WarmupFrames);
