using System.Diagnostics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Bench;

/// <summary>Where the physics step pays to run on worker threads: the tray drop at several body counts, on one
/// thread and on the workers, side by side.</summary>
/// <remarks>
/// For each count the bricks fall onto the tray and the first 1.5 s (every brick awake: falls and impacts) are
/// timed, single-threaded and multithreaded in turn, three rounds, so the machine's load touches both alike; the
/// figures are the middle round's by mean frame time. Cores used is the process's CPU time over the wall time of
/// those frames: what the step costs the machine, not only the frame. <see cref="PhysicsWorld.MultiThreadedFromAwakeBodies"/> comes from these figures.
/// </remarks>
public sealed class PhysicsThreadsBenchmark : IBenchmark
{
    private const int FallingFrames = 180;
    private const int Rounds = 3;
    private static readonly int[] Counts = [12, 25, 50, 75, 100, 150, 200, 300];

    public string Name => "physics-threads";

    public string Description => "tray drops of 12 to 300 bricks, single-threaded beside multithreaded: ms per frame and cores used";

    public void Run(BenchmarkOptions options)
    {
        // A throwaway drop each way, so the measured ones run compiled code.
        foreach (bool multi in new[] { false, true }) Fall(100, multi);
        Console.WriteLine("bodies | single: mean, median, p99 ms, cores | multi: mean, median, p99 ms, cores | multi / single (mean)");
        foreach (int count in Counts)
        {
            var singles = new List<Drop>();
            var multis = new List<Drop>();
            for (int round = 0; round < Rounds; round++)
            {
                singles.Add(Fall(count, multiThreaded: false));
                multis.Add(Fall(count, multiThreaded: true));
            }
            var single = Middle(singles);
            var multi = Middle(multis);
            Console.WriteLine($"{count,6} | {single} | {multi} | {multi.MeanMs / single.MeanMs:F2}");
        }
    }

    private static Drop Middle(List<Drop> drops) => drops.OrderBy(d => d.MeanMs).ElementAt(drops.Count / 2);

    private static Drop Fall(int count, bool multiThreaded)
    {
        var (scene, driver, _) = PhysicsTrayBenchmark.Build(count, multiThreaded);
        var stats = new FrameStats(FallingFrames);
        var process = Process.GetCurrentProcess();
        var cpu0 = process.TotalProcessorTime;
        long wall0 = Stopwatch.GetTimestamp();
        stats.MeasureAll(driver.Frame);
        var wall = Stopwatch.GetElapsedTime(wall0);
        process.Refresh();
        var cpu = process.TotalProcessorTime - cpu0;
        scene.Physics.Dispose();
        return new Drop(wall.TotalMilliseconds / FallingFrames, stats.Median, stats.P99, cpu / wall);
    }

    private readonly record struct Drop(double MeanMs, double MedianMs, double P99Ms, double Cores)
    {
        public override string ToString() => $"{MeanMs,7:F3} {MedianMs,7:F3} {P99Ms,7:F3} {Cores,5:F2}";
    }
}
