/*
 * Runs the app headless as a child process and lets it end by itself, then judges it by its exit
 * code and by the JSON report it wrote. One run has to reach its goal without adverts, the other
 * has to give up because nobody plays. Each test has its own temp folder, so no saved progress
 * carries over.
 */
using System.Text.Json;

namespace BoxedBuilds.App.Tests;

/// <summary>The built-in players end their runs: with no advert ever ready, and when the game stops moving.</summary>
public sealed class BuiltInPlayerTests
{
    private static readonly Dictionary<string, string?> s_headless = new() { ["DISPLAY"] = null };

    [Fact]
    public void With_no_advert_ever_ready_the_autoplayer_declines_the_golden_pack_and_shelves_two_boxes()
    {
        var dir = AppProcess.TempFolder("no-adverts");
        var report = Path.Combine(dir, "report.json");
        // The shelf is entered once at the start and again after each box, so "shelf:3" means two
        // boxes shelved: two shelving phases and "currentLevel" 2.
        var run = AppProcess.Run(["--headless", "--autoplay", "--ad-fill", "0", "--until", "shelf:3", "--seconds", "1800",
            "--seed", "3", "--data-dir", Path.Combine(dir, "data"), "--report", report], s_headless, timeoutSeconds: 90);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StandardError}");
        var json = ReportFile.Load(report);
        Assert.Equal(0, json.GetProperty("exitCode").GetInt32());
        Assert.Equal(2, json.GetProperty("counters").GetProperty("phase.shelving").GetInt64());
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "data", "prefs.json")));
        Assert.Equal(2, prefs.RootElement.GetProperty("currentLevel").GetInt32());
    }

    [Fact]
    public void A_run_that_enters_no_new_phase_for_120_game_seconds_fails_naming_the_phase_and_its_report_says_so()
    {
        var dir = AppProcess.TempFolder("stall");
        var report = Path.Combine(dir, "report.json");
        // Nobody plays: the first box comes in by itself and waits for "Open" for ever.
        var run = AppProcess.Run(["--headless", "--until", "cutting", "--seconds", "600", "--data-dir", Path.Combine(dir, "data"), "--report", report],
            s_headless, timeoutSeconds: 60);

        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}\n{run.StandardError}");
        Assert.Contains("stalled in box-ready", run.StandardError);
        var json = ReportFile.Load(report);
        Assert.Equal(1, json.GetProperty("exitCode").GetInt32());
        // The 120 s count from the last phase entered, so the total also holds the box's arrival;
        // 10 s are left for that, far below the 600 s limit.
        Assert.InRange(json.GetProperty("gameSeconds").GetDouble(), 120.0, 130.0);
    }
}
