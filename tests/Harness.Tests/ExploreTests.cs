/*
 * Plays the real scene for 40 s of game time and prints timings, phase changes, player actions and
 * log lines for a person to read; it asserts nothing.
 */
using BoxedBuilds.Game;
using Xunit.Abstractions;

namespace BoxedBuilds.Harness.Tests;

public class ExploreTests(ITestOutputHelper output)
{
    [Fact]
    public void Explore()
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var game = new PlayedGame();
        output.WriteLine($"build {sw.ElapsedMilliseconds} ms");
        game.RunSeconds(40f);
        // The stopwatch is not restarted, so this figure includes the build.
        output.WriteLine($"run {sw.ElapsedMilliseconds} ms");
        foreach (var c in game.Changes) output.WriteLine($"{c.GameSeconds:0.00} {c.From} -> {c.To}");
        // Frames last 1/120 s, so frame 300 prints as 2.50.
        foreach (var a in game.Player!.Actions) output.WriteLine($"act {a.Frame / 120.0:0.00} {a.What} {a.Point}");
        foreach (var e in game.LogLines.Entries) output.WriteLine($"log {e.Level} {e.Message}");
        output.WriteLine($"box active {game.Content.WorkBox.ActiveSelf} pos {game.Content.WorkBox.Transform.Position}");
    }
}
