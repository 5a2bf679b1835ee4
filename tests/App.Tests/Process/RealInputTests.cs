namespace BoxedBuilds.App.Tests;

/// <summary>The real window played with real X input: the built-in player's taps go to the X server through xdotool,
/// each a press and release sent at once, as touchpads, touch screens and remote desktops send them.</summary>
[Collection(WindowCollection.Name)]
public sealed class RealInputTests(XvfbDisplay display)
{
    [WindowFact("xdotool")]
    public void TheFirstLevelOfTheFirstBoxIsPlayedWithClicksShorterThanAFrame()
    {
        var dir = AppProcess.TempFolder("real-input");
        var report = Path.Combine(dir, "report.json");
        var run = AppProcess.RunInWindow(
            ["--autoplay", "--autoplay-input", "xdotool", "--until", "placing:1", "--seconds", "90", "--seed", "3",
             "--report", report, "--data-dir", Path.Combine(dir, "data")],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display }, timeoutSeconds: 150);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode} (placing:1 not reached?)\n{run.StandardError}");
        Assert.DoesNotContain("xdotool", run.StandardError.Split('\n').Where(l => l.Contains(" warn ", StringComparison.Ordinal)));
        var counters = ReportFile.Load(report).GetProperty("counters");
        // Every step of the road was taken by a click: open the box, build, open the pack, each piece, continue.
        foreach (var phase in new[] { "cutting", "pack-to-tray", "pack-opening", "construction", "level-done", "placing" })
            Assert.True(counters.TryGetProperty("phase." + phase, out var n) && n.GetInt64() == 1, $"phase {phase} was not entered once");
        // The clicks were too short for the window library's own polling: each came through the server's account of the button.
        Assert.True(counters.TryGetProperty("window.short-clicks", out var shortClicks) && shortClicks.GetInt64() >= 4,
            $"too few short clicks were caught: {(counters.TryGetProperty("window.short-clicks", out var c) ? c.GetInt64() : 0)}");
    }
}
