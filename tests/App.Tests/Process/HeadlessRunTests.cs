/*
 * Runs the app without a window and checks that a scripted run gives the expected report, and that
 * a monkey run can be repeated from its seed. The first test reads the report file, the second
 * compares the phase lines logged on standard error.
 */
namespace BoxedBuilds.App.Tests;

/// <summary>The real app without a window: fixed frames, the same script and the same report as in a window.</summary>
public sealed class HeadlessRunTests
{
    [Fact]
    public void HeadlessRunPlaysTheScriptAndReportsTheSameFieldsAsAWindowRun()
    {
        var dir = AppProcess.TempFolder("headless");
        var script = Path.Combine(dir, "click.txt");
        // The taps fall at about 0.5 s and 1 s, well inside the 2 s run, and the screenshot line
        // between them must not stop the script.
        File.WriteAllText(script, "wait 0.5\ntap 270 880\nwait 0.5\nscreenshot ignored\ntap 270 880\n");
        var report = Path.Combine(dir, "report.json");

        var run = AppProcess.Run(["--showcase", "--headless", "--seconds", "2", "--script", script, "--report", report, "--data-dir", Path.Combine(dir, "data"), "--seed", "7"],
            new Dictionary<string, string?> { ["DISPLAY"] = null });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StandardError}");
        var json = ReportFile.Load(report);
        Assert.Equal("headless", json.GetProperty("mode").GetString());
        // Frames have a fixed length, 120 to the game second, so 2 s give exactly 240 however fast
        // the machine is.
        Assert.Equal(240, json.GetProperty("frames").GetInt64());
        Assert.Equal(2.0, json.GetProperty("gameSeconds").GetDouble(), 3);
        Assert.Equal(2, json.GetProperty("counters").GetProperty("showcase.clicks").GetInt64());
        Assert.Equal(0, json.GetProperty("errors").GetInt32());
        Assert.Equal(ReportFile.Fields, ReportFile.FieldNames(json));
        Assert.True(File.Exists(Path.Combine(dir, "data", "game.log")), "the log file was not written in the data folder");
    }

    [Fact]
    public void TheMonkeyPlaysTheRealAppForItsSecondsAndTheSameSeedRepeatsTheRun()
    {
        var dir = AppProcess.TempFolder("monkey");
        string Run(string name)
        {
            var run = AppProcess.Run(["--headless", "--monkey", "--seconds", "30", "--seed", "11", "--data-dir", Path.Combine(dir, name)],
                new Dictionary<string, string?> { ["DISPLAY"] = null });
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StandardError}");
            // Shows that the monkey got as far as cutting a box, so the comparison below is not
            // between two runs that did nothing.
            Assert.Contains("Phase cutting (1).", run.StandardError);
            // The phases seen, in order, without the timestamps.
            return string.Join("\n", run.StandardError.Split('\n').Where(l => l.Contains(" Phase ", StringComparison.Ordinal)).Select(l => l[(l.IndexOf(" Phase ", StringComparison.Ordinal) + 1)..]));
        }
        // Each run has a data folder of its own; in a shared one the second would start from the
        // first one's saved progress and could differ.
        Assert.Equal(Run("a"), Run("b"));
    }
}
