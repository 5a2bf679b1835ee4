using System.Diagnostics;
using BoxedBuilds.Game;
using BoxedBuilds.Harness;

namespace BoxedBuilds.Bench;

/// <summary>Per-frame figures of an autoplayed game: frame, physics and update time, bytes allocated, phase, pieces.</summary>
/// <remarks>Only the scene's step is timed; the player and the probe act between frames. Bytes are those of the calling
/// thread (the game's); physics worker threads allocate on their own.</remarks>
public sealed class AutoplayRecording
{
    // Room for the whole run of every box (about 97,000 frames) from the start: growing the lists took the timed loop's
    // time and memory of its own.
    private const int ExpectedFrames = 1 << 17;

    public readonly List<double> FrameMs = new(ExpectedFrames);
    public readonly List<double> PhysicsMs = new(ExpectedFrames);
    public readonly List<double> UpdateMs = new(ExpectedFrames);
    public readonly List<long> Bytes = new(ExpectedFrames);

    /// <summary>Bodies awake after the frame's physics (dynamic and kinematic).</summary>
    public readonly List<int> Awake = new(ExpectedFrames);

    /// <summary>Awake bodies that got contacts ahead in the step (fast continuous bodies).</summary>
    public readonly List<int> Fast = new(ExpectedFrames);
    public readonly List<GamePhase> Phases = new(ExpectedFrames);

    /// <summary>The piece count of the level under construction at each frame, 0 outside construction.</summary>
    public readonly List<int> Pieces = new(ExpectedFrames);

    public double WallSeconds { get; private set; }
    public double GameSeconds { get; private set; }
    public long TotalAllocatedBytes { get; private set; }

    /// <summary>Physics steps run in the recorded frames, and of those the ones that ran the simulation in full.</summary>
    public long Steps { get; private set; }
    public long FullSteps { get; private set; }
    /// <summary>Dynamic bodies frozen at rest in the recorded frames, and frozen bodies made dynamic again.</summary>
    public long Freezes { get; private set; }
    public long Thaws { get; private set; }
    /// <summary>Errors other than the win lines.</summary>
    public int Errors { get; private set; }
    public int Warnings { get; private set; }

    /// <summary>Plays until <paramref name="done"/> says so or <paramref name="maxGameSeconds"/> have passed.</summary>
    public static AutoplayRecording Run(AutoplayedGame game, Func<AutoplayedGame, AutoplayRecording, bool> done, float maxGameSeconds)
    {
        var r = new AutoplayRecording();
        int cap = (int)(maxGameSeconds / game.Driver.FrameStep);
        long total0 = GC.GetTotalAllocatedBytes(precise: true);
        long steps0 = game.Scene.Physics.StepCount, full0 = game.Scene.Physics.FullStepCount;
        long freezes0 = game.Scene.Physics.FreezeCount, thaws0 = game.Scene.Physics.ThawCount;
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < cap; i++)
        {
            game.Observe();
            if (done(game, r)) break;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            game.Driver.Frame();
            long t1 = Stopwatch.GetTimestamp();
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            r.FrameMs.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
            r.PhysicsMs.Add(game.PhysicsMs);
            r.UpdateMs.Add(game.UpdateMs);
            r.Bytes.Add(b1 - b0);
            r.Awake.Add(game.Scene.Physics.AwakeBodies);
            r.Fast.Add(game.Scene.Physics.FastBodies);
            r.Phases.Add(game.Probe.Phase);
            r.Pieces.Add(game.Probe.Phase == GamePhase.Construction && LevelController.instance is { IsDestroyed: false } lc ? lc.block.Length : 0);
        }
        r.WallSeconds = wall.Elapsed.TotalSeconds;
        r.GameSeconds = r.FrameMs.Count * (double)game.Driver.FrameStep;
        r.TotalAllocatedBytes = GC.GetTotalAllocatedBytes(precise: true) - total0;
        r.Steps = game.Scene.Physics.StepCount - steps0;
        r.FullSteps = game.Scene.Physics.FullStepCount - full0;
        r.Freezes = game.Scene.Physics.FreezeCount - freezes0;
        r.Thaws = game.Scene.Physics.ThawCount - thaws0;
        r.Errors = game.UnexpectedErrors;
        r.Warnings = game.Scene.Log.WarningCount;
        return r;
    }

    /// <summary>The values of <paramref name="source"/> at the frames <paramref name="where"/> picks.</summary>
    public List<T> Select<T>(List<T> source, Func<int, bool> where)
    {
        var list = new List<T>();
        for (int i = 0; i < source.Count; i++) if (where(i)) list.Add(source[i]);
        return list;
    }

    public static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    public static double Percentile(List<long> values, double p) => Percentile(values.ConvertAll(v => (double)v), p);

    public static string Line(string label, List<double> ms) =>
        $"{label}: frames {ms.Count}, median {Percentile(ms, 0.5):F4} ms, p99 {Percentile(ms, 0.99):F4} ms, max {(ms.Count == 0 ? 0 : ms.Max()):F4} ms";

    /// <summary>Where the physics time went: the frames grouped by the bodies awake after them.</summary>
    public string PhysicsByAwakeLine()
    {
        int[] upTo = [0, 4, 14, 29, int.MaxValue];
        var parts = new List<string>();
        int from = 0;
        foreach (int top in upTo)
        {
            var ms = new List<double>();
            for (int i = 0; i < Awake.Count; i++)
                if (Awake[i] >= from && Awake[i] <= top) ms.Add(PhysicsMs[i]);
            string range = top == from ? $"{from}" : top == int.MaxValue ? $"{from}+" : $"{from}-{top}";
            parts.Add($"{range}: {ms.Count} frames {ms.Sum() / 1000:F2} s (median {Percentile(ms, 0.5) * 1000:F0} µs)");
            from = top + 1;
        }
        long awake = 0, fast = 0;
        for (int i = 0; i < Awake.Count; i++) { awake += Awake[i]; fast += Fast[i]; }
        return $"physics {PhysicsMs.Sum() / 1000:F2} s of {FrameMs.Sum() / 1000:F2} s of frames (update {UpdateMs.Sum() / 1000:F2} s), {FullSteps} of {Steps} steps simulated in full, "
            + $"bodies frozen at rest {Freezes} times and thawed {Thaws}, "
            + $"{awake} awake body-frames of which {fast} fast (contacts ahead); by bodies awake: " + string.Join(", ", parts);
    }

    public static string BytesLine(string label, List<long> bytes) =>
        $"{label}: median {Percentile(bytes, 0.5):F0} B/frame, mean {(bytes.Count == 0 ? 0 : bytes.Average()):F1} B/frame, " +
        $"frames allocating {bytes.Count(b => b > 0)} of {bytes.Count}";
}
