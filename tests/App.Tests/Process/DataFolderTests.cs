/*
 * Checks how the app treats its data folder when another copy holds it and when one of its files
 * cannot be written. The first test keeps a copy running in the background through
 * StartAndWaitFor, while further copies run to their end through AppProcess.Run. The second plays
 * one box with the analytics file blocked. Results are read from exit codes, standard error and
 * the files left in the folder.
 */
using System.Diagnostics;
using System.Text.Json;

namespace BoxedBuilds.App.Tests;

/// <summary>The real app and its data folder: one copy at a time, and a disk that refuses the analytics.</summary>
public sealed class DataFolderTests
{
    private static readonly Dictionary<string, string?> s_noDisplay = new() { ["DISPLAY"] = null };

    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_refused_and_a_killed_copy_blocks_nothing()
    {
        var data = Path.Combine(AppProcess.TempFolder("second-copy"), "data");
        // The first copy must have reached the shelf before the second starts; otherwise the two
        // would race for the folder and either could be refused.
        using var first = StartAndWaitFor(data, "Phase shelf (1).");

        var second = AppProcess.Run(["--headless", "--seconds", "1", "--data-dir", data], s_noDisplay, timeoutSeconds: 60);

        Assert.Equal(5, second.ExitCode);
        var message = second.StandardError.Trim();
        Assert.StartsWith("boxed-builds: another copy of the game is already running on the data folder " + data, message);
        Assert.DoesNotContain('\n', message);
        first.Kill(entireProcessTree: true);
        // Kill only asks for the end; without this wait the log could be read, or the third copy
        // started, while the first still holds its files.
        first.WaitForExit();
        // The refused copy wrote nothing into the running copy's files, not even a line of its log.
        Assert.Single(File.ReadAllLines(Path.Combine(data, "game.log")), l => l.Contains("Boxed Builds starting", StringComparison.Ordinal));

        // The system dropped the killed copy's lock with it.
        var third = AppProcess.Run(["--headless", "--seconds", "1", "--data-dir", data], s_noDisplay, timeoutSeconds: 60);
        Assert.True(third.ExitCode == 0, $"exit {third.ExitCode} after the first copy was killed\n{third.StandardError}");
    }

    [Fact]
    public void With_the_analytics_file_a_folder_the_first_box_is_played_to_the_shelf()
    {
        var data = Path.Combine(AppProcess.TempFolder("analytics-folder"), "data");
        // A folder standing at the file's path makes opening it for writing fail for any user,
        // whatever the permissions.
        Directory.CreateDirectory(Path.Combine(data, "analytics.jsonl"));

        var run = AppProcess.Run(["--headless", "--autoplay", "--until", "shelf:2", "--seconds", "900", "--seed", "3", "--data-dir", data],
            s_noDisplay, timeoutSeconds: 120);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StandardError}");
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        // Reaching the shelf a second time means one box is done: "currentLevel" has gone from 0
        // to 1 and "currentPack" is back at 0.
        Assert.Equal(1, prefs.RootElement.GetProperty("currentLevel").GetInt32());
        Assert.Equal(0, prefs.RootElement.GetProperty("currentPack").GetInt32());
        // Exactly one warning may name the file, so a warning for each failed event would fail
        // here.
        Assert.Single(run.StandardError.Split('\n'), l => l.Contains(" warn ", StringComparison.Ordinal) && l.Contains("analytics.jsonl", StringComparison.Ordinal));
        Assert.DoesNotContain("Exception", run.StandardError, StringComparison.Ordinal);
    }

    /// <summary>Starts a long headless run on <paramref name="data"/> and returns once <paramref name="line"/> is logged.</summary>
    private static Process StartAndWaitFor(string data, string line)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(AppProcess.AppDll);
        foreach (var a in new[] { "--headless", "--seconds", "100000", "--data-dir", data }) start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        var seen = new ManualResetEventSlim();
        // Runs on a reader thread, so the event carries the news to the waiting test; Data is null
        // once the stream ends.
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data?.Contains(line, StringComparison.Ordinal) == true) seen.Set();
        };
        // The output is read and dropped, since a full pipe would block the app.
        process.OutputDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        if (!seen.Wait(TimeSpan.FromSeconds(30)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the first copy never logged '{line}'");
        }
        return process;
    }
}
