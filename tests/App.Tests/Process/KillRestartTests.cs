using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace BoxedBuilds.App.Tests;

/// <summary>The real app killed at many moments of the road and started again on the same data folder.</summary>
public sealed class KillRestartTests
{
    // The log line to kill after (a phase entered, or the shelf position saved as a box goes onto the shelf), which
    // occurrence of it, and how long after it appears. Headless runs some hundred times faster than the clock, so even
    // a few milliseconds land the kill well inside the phase's tweens and saves. The shelf position line comes right
    // after "currentLevel" is saved and before the shelving goes on: the kills there land as close as a kill from
    // outside can to the save that moves a box onto the shelf (the play tests stop every save at its exact instant).
    private static readonly (string Line, int Times, int DelayMs)[] s_kills =
    [
        (Phase("cutting"), 1, 0), (Phase("construction"), 1, 20), (Phase("placing"), 1, 0), (Phase("placing"), 1, 5),
        (Phase("level-done"), 2, 10), (Phase("golden-offer"), 1, 0), (Phase("golden-offer"), 1, 40), (Phase("shelving"), 1, 0),
        (ShelfSaved, 2, 0), (Phase("shelving"), 1, 3), (ShelfSaved, 2, 1), (Phase("shelving"), 1, 15),
        (Phase("pack-opening"), 2, 5), (Phase("shelf"), 2, 0),
    ];

    private const string ShelfSaved = "Current shelf position: ";

    private static string Phase(string name) => $"Phase {name} (";

    // The shipped game's boxes; once all are shelved there is no box left to play.
    private const int Boxes = 7;

    private static readonly Regex s_shelfLine = new(@"Current shelf position: (\d+)");

    [Fact]
    public void Killing_the_app_at_any_phase_loses_no_saved_progress_and_reports_no_win_twice()
    {
        var dir = AppProcess.TempFolder("kill-restart");
        var data = Path.Combine(dir, "data");
        var wall = Stopwatch.StartNew();
        int saved = 0;
        var history = new List<string>();
        // Wins that may be reported once more: the run was killed after reporting them but before progress moved past them.
        var mayRepeat = new Dictionary<string, int>(StringComparer.Ordinal);
        int winsSoFar = 0;
        // Stop a box short of the end, so the last run normally still finds a box to play. The wall budget only bounds a
        // run that goes wrong: on a busy machine every start is slower, and a tight budget ends the test before any box
        // is shelved.
        for (int run = 0; run < s_kills.Length && saved < Boxes - 1 && wall.Elapsed < TimeSpan.FromSeconds(120); run++)
        {
            var (phase, times, delay) = s_kills[run];
            var log = RunAndKill(data, seed: run + 1, phase, times, delay);

            // The shelf is laid out from what the last run saved.
            var shown = s_shelfLine.Match(log);
            Assert.True(shown.Success, $"run {run}: no shelf position in the log\n{log}");
            Assert.Equal(saved, int.Parse(shown.Groups[1].Value));

            var prefs = ReadPreferences(data, run);
            int level = prefs.TryGetProperty("currentLevel", out var l) ? l.GetInt32() : 0;
            Assert.True(level >= saved, $"run {run} (killed {delay} ms into {phase}): currentLevel went from {saved} down to {level}");
            saved = level;

            var wins = Wins(data);
            int pack = prefs.TryGetProperty("currentPack", out var p) ? p.GetInt32() : 0;
            // The next run reports the wins of this box from "currentPack" on; those below it must be in already.
            for (int below = 0; below < pack; below++)
                Assert.True(wins.Contains($"Box_{level}Pack_{below}"),
                    $"run {run} (killed {delay} ms after '{phase}' {times}): currentLevel {level}, currentPack {pack}, but Box_{level}Pack_{below} was never reported, and no later run will");
            if (wins.Count > winsSoFar)
            {
                var last = Regex.Match(wins[^1], @"^Box_(\d+)Pack_(\d+)$");
                // The game reports a win and then saves "currentPack" (for the golden level it already stands at that
                // index, until shelving moves "currentLevel" on): killed in between, the box is played again and the win
                // is reported again. That is the only repeat the game's order allows.
                if (int.Parse(last.Groups[1].Value) == level && int.Parse(last.Groups[2].Value) == pack)
                    mayRepeat[wins[^1]] = mayRepeat.GetValueOrDefault(wins[^1]) + 1;
            }
            winsSoFar = wins.Count;
            history.Add($"run {run}: killed {delay} ms after '{phase}' {times}{(log.StartsWith('(') ? " (line not seen)" : "")}, currentLevel {level}, currentPack {pack}");
        }
        Assert.True(saved >= 1, $"no box was shelved in all the runs; the kills came too early to test anything");

        string[] finalArgs = saved < Boxes
            ? ["--headless", "--autoplay", "--data-dir", data, "--seed", "99", "--until", "shelf:2", "--seconds", "900"]
            : ["--headless", "--autoplay", "--data-dir", data, "--seed", "99", "--seconds", "30"];
        var finalRun = AppProcess.Run(finalArgs,
            new Dictionary<string, string?> { ["DISPLAY"] = null }, timeoutSeconds: 60);
        Assert.True(finalRun.ExitCode == 0, $"the run after the kills failed: exit {finalRun.ExitCode}\n{string.Join("\n", history)}\n{finalRun.StandardError}");
        Assert.Equal(saved, int.Parse(s_shelfLine.Match(finalRun.StandardError).Groups[1].Value));

        AssertEachWinOnce(data, mayRepeat);
    }

    /// <summary>Starts the app on <paramref name="data"/>, waits for the <paramref name="times"/>th log line holding
    /// <paramref name="line"/>, then kills it <paramref name="delayMs"/> later (or after 20 s if the line never comes);
    /// returns the log it wrote.</summary>
    private static string RunAndKill(string data, int seed, string line, int times, int delayMs)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(AppProcess.AppDll);
        foreach (var a in new[] { "--headless", "--autoplay", "--data-dir", data, "--seed", seed.ToString(), "--seconds", "100000" })
            start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        process.StandardInput.Close();
        var seen = new ManualResetEventSlim();
        // Lines arrive on a reader thread while this one waits and reads: every use of the builder holds its lock.
        var log = new System.Text.StringBuilder();
        int matches = 0;
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (log)
            {
                log.AppendLine(e.Data);
                if (e.Data.Contains(line, StringComparison.Ordinal) && ++matches == times) seen.Set();
            }
        };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        bool reached = seen.Wait(TimeSpan.FromSeconds(20));
        if (delayMs > 0) Thread.Sleep(delayMs);
        if (process.HasExited)
        {
            // Waits for the readers to reach the end of the output, so the log is complete.
            process.WaitForExit();
            Assert.Fail($"the app ended by itself before the kill (exit {process.ExitCode})\n{Snapshot(log)}");
        }
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return (reached ? "" : $"(killed without seeing '{line}' {times} times)\n") + Snapshot(log);
    }

    private static string Snapshot(System.Text.StringBuilder log)
    {
        lock (log) return log.ToString();
    }

    /// <summary>prefs.json, which must always be whole JSON (it may not exist before the first save).</summary>
    private static JsonElement ReadPreferences(string data, int run)
    {
        var path = Path.Combine(data, "prefs.json");
        if (!File.Exists(path)) return JsonDocument.Parse("{}").RootElement;
        var text = File.ReadAllText(path);
        try
        {
            return JsonDocument.Parse(text).RootElement.Clone();
        }
        catch (JsonException e)
        {
            Assert.Fail($"run {run}: prefs.json is not whole JSON after a kill ({e.Message}):\n{text}");
            throw;
        }
    }

    /// <summary>The win events in <c>analytics.jsonl</c>, in order; every line must be whole JSON.</summary>
    private static List<string> Wins(string data)
    {
        var path = Path.Combine(data, "analytics.jsonl");
        var wins = new List<string>();
        if (!File.Exists(path)) return wins;
        foreach (var line in File.ReadAllLines(path))
        {
            if (line.Length == 0) continue;
            string name;
            try
            {
                name = JsonDocument.Parse(line).RootElement.GetProperty("event").GetString()!;
            }
            catch (JsonException e)
            {
                Assert.Fail($"analytics.jsonl has a broken line after a kill ({e.Message}): {line}");
                throw;
            }
            if (Regex.IsMatch(name, @"^Box_\d+Pack_\d+$")) wins.Add(name);
        }
        return wins;
    }

    /// <summary>Each win is reported once over all runs, but for the repeats a kill allowed; and a box's wins run
    /// from pack 0 without a gap, since its levels are won in order.</summary>
    private static void AssertEachWinOnce(string data, Dictionary<string, int> mayRepeat)
    {
        var wins = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var name in Wins(data)) wins[name] = wins.GetValueOrDefault(name) + 1;
        Assert.NotEmpty(wins);
        var table = string.Join("\n", wins.Select(w => $"{w.Key} x{w.Value} (may repeat {mayRepeat.GetValueOrDefault(w.Key)})"));
        foreach (var (name, count) in wins)
            Assert.True(count <= 1 + mayRepeat.GetValueOrDefault(name), $"{name} was reported {count} times:\n{table}");
        foreach (var box in wins.Keys.GroupBy(k => Regex.Match(k, @"^Box_(\d+)").Groups[1].Value))
        {
            var packs = box.Select(k => int.Parse(Regex.Match(k, @"Pack_(\d+)$").Groups[1].Value)).Order().ToList();
            Assert.True(packs.SequenceEqual(Enumerable.Range(0, packs.Count)), $"box {box.Key}: a win is missing\n{table}");
        }
    }
}
