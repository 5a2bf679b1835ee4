using BoxedBuilds.Harness;

namespace BoxedBuilds.Bench;

/// <summary>The shipped level with the most pieces, on the tray: physics and update cost per frame of its construction.</summary>
/// <remarks>Autoplays the game from the start until that level's construction is over, and keeps the frames in which it was
/// on the tray under construction.</remarks>
public sealed class LargestLevelBenchmark : IBenchmark
{
    public string Name => "largest-level";
    public string Description => "construction of the shipped level with the most pieces, autoplayed: physics, update and frame cost, allocations";

    public void Run(BenchmarkOptions options)
    {
        var game = new AutoplayedGame();
        Console.WriteLine(game.CompiledAheadLine);
        var largest = game.Levels.Levels[0];
        foreach (var l in game.Levels.Levels) if (l.Pieces.Count > largest.Pieces.Count) largest = l;
        int pieces = largest.Pieces.Count;
        bool seen = false;
        var r = AutoplayRecording.Run(game, (g, rec) =>
        {
            // Done once the largest level has been on the tray and its construction has ended.
            int n = rec.Pieces.Count;
            if (n == 0) return false;
            if (rec.Pieces[n - 1] == pieces) seen = true;
            return seen && rec.Pieces[n - 1] != pieces;
        }, 3600f);
        game.Finish();

        Func<int, bool> onTray = i => r.Pieces[i] == pieces;
        Console.WriteLine($"largest level: {largest}; {r.Select(r.FrameMs, onTray).Count} frames of its construction after {r.GameSeconds:F1} s of game time; errors logged (other than win lines) {r.Errors}, warnings {r.Warnings}");
        Console.WriteLine(AutoplayRecording.Line("physics", r.Select(r.PhysicsMs, onTray)));
        Console.WriteLine(AutoplayRecording.Line("update (behaviours + update systems)", r.Select(r.UpdateMs, onTray)));
        Console.WriteLine(AutoplayRecording.Line("whole frame", r.Select(r.FrameMs, onTray)));
        Console.WriteLine(AutoplayRecording.BytesLine("allocated", r.Select(r.Bytes, onTray)));
    }
}
