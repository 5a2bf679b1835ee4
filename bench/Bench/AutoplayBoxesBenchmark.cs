/*
 * Plays the whole game once through AutoplayRecording and prints a report from the recorded lists
 * and the game's own counters. Building AutoplayedGame comes first and includes compiling ahead,
 * so that cost stays outside the recorded run. Once the recording ends, Finish releases the
 * session and the temporary data folder, and the rest of Run only turns figures into text. The
 * per-frame lists share one index, which is how times and bytes are split by game phase.
 */
using System.Diagnostics;
using BoxedBuilds.Harness;

namespace BoxedBuilds.Bench;

/// <summary>The shipped game played headless by the built-in player through every box on the shelf, in-process.</summary>
/// <remarks>Ends when the shelf has been entered once more than there are boxes (the start and once after each box)
/// or after an hour of game time. Ignores the host's frame counts: the run is as long as the game.</remarks>
public sealed class AutoplayBoxesBenchmark : IBenchmark
{
    private const float MaxGameSeconds = 3600f;

    public string Name => "autoplay-boxes";
    public string Description => "the shipped game autoplayed headless through every box: speed, frame cost, allocations, peak memory";

    public void Run(BenchmarkOptions options)
    {
        var game = new AutoplayedGame();
        Console.WriteLine(game.CompiledAheadLine);
        // With 5 boxes the goal is 6 entries: the one at the start and one after each box.
        int shelfEntries = game.Levels.Boxes.Count + 1;
        var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        // The condition is tested before each frame, so the frame after the goal is reached is not
        // run. The time limit becomes a frame count, which ends a run that gets stuck.
        var r = AutoplayRecording.Run(game, (g, _) => g.Probe.Entries(GamePhase.Shelf) >= shelfEntries, MaxGameSeconds);
        // Discards what the Process object has cached before the second reading of CPU time.
        process.Refresh();
        // CPU time of all threads over wall time: 12 s of CPU in 8 s of wall gives 1.50 cores.
        double cores = (process.TotalProcessorTime - cpuBefore).TotalSeconds / r.WallSeconds;
        int shelves = game.Probe.Entries(GamePhase.Shelf);
        long returned = game.Scene.Counters.Get("puzzle.piecesReturned");
        game.Finish();

        Console.WriteLine($"shelf entered {shelves} times (goal {shelfEntries}); {r.GameSeconds:F1} s of game time in {r.WallSeconds:F2} s wall: " +
            $"{r.GameSeconds / r.WallSeconds:F1} game s per wall s, {cores:F2} cores busy (process CPU time over wall time); errors logged (other than win lines) {r.Errors}, warnings {r.Warnings}");
        Console.WriteLine($"pieces put back on the tray after leaving it: {returned}");
        Console.WriteLine(r.PhysicsByAwakeLine());
        var pairs = game.Scene.Physics.CandidatePairs;
        Console.WriteLine($"candidate pairs: at most {pairs.PeakPairs} at a full step's start, {pairs.Pairs} at the end, in a table of {pairs.Slots} slots, resized {pairs.Resizes} times to fit and {pairs.JitterResizes} times by Jitter in a step");
        // The index i picks the phase stored for the same frame as the physics time; dividing by
        // 1000 turns milliseconds into seconds.
        double pour = r.Select(r.PhysicsMs, i => r.Phases[i] == GamePhase.PackOpening).Sum() / 1000;
        double build = r.Select(r.PhysicsMs, i => r.Phases[i] == GamePhase.Construction).Sum() / 1000;
        Console.WriteLine($"physics by phase: pack opening (the pour) {pour:F2} s, construction {build:F2} s, the rest {r.PhysicsMs.Sum() / 1000 - pour - build:F2} s");
        Console.WriteLine(AutoplayRecording.Line("whole run, frame", r.FrameMs));
        var construction = r.Select(r.FrameMs, i => r.Phases[i] == GamePhase.Construction);
        Console.WriteLine(AutoplayRecording.Line("construction frames, frame", construction));
        Console.WriteLine(AutoplayRecording.BytesLine("whole run, allocated", r.Bytes));
        Console.WriteLine(AutoplayRecording.BytesLine("construction frames, allocated", r.Select(r.Bytes, i => r.Phases[i] == GamePhase.Construction)));
        // This total covers every thread and also the work between frames, so it can exceed the
        // sum of the per-frame bytes above. Math.Max avoids a division by zero when no frame was
        // recorded.
        Console.WriteLine($"all threads allocated {r.TotalAllocatedBytes / 1048576.0:F1} MiB in all, {r.TotalAllocatedBytes / (double)Math.Max(1, r.FrameMs.Count):F0} B/frame on average");
        // These figures count from the start of the process, so benchmarks run earlier in the same
        // process add to them.
        Console.WriteLine($"peak working set {Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0:F1} MiB; GC collections gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)}");
    }
}
