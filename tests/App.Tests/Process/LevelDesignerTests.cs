/*
 * Runs the real app as a child process and judges it from outside, by its exit code, standard
 * error, report file and data folder. Two tests start a run that ends by itself and then inspect
 * what it left. The reload test needs the app alive while a level file changes, so it uses
 * RunningApp, whose reader callbacks add lines to a shared list that the test thread searches.
 * There each edit must follow a successful WaitFor, so that the app has dealt with the previous
 * state first.
 */
using System.Diagnostics;
using System.Text.Json;

namespace BoxedBuilds.App.Tests;

/// <summary>The level designer's loop on the real app: straight to one level, saved progress left alone, and a saved
/// level file restarting the level, or, broken, logged while the level goes on.</summary>
public sealed class LevelDesignerTests
{
    /// <summary>
    /// Compared character for character after the run, so even a rewrite with equal values but
    /// other spacing fails the test.
    /// </summary>
    private const string Prefs = "{\n  \"FIRSTTIMEOPENING\": 0,\n  \"currentLevel\": 4,\n  \"currentPack\": 2\n}";

    [Fact]
    public void A_level_is_reached_headless_without_touching_the_saved_progress()
    {
        var folder = AppProcess.TempFolder("level");
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        var prefs = Path.Combine(data, "prefs.json");
        File.WriteAllText(prefs, Prefs);
        var report = Path.Combine(folder, "report.json");

        var run = AppProcess.Run(["--headless", "--level", "b2-l3-corner-shop", "--until", "construction", "--data-dir", data, "--report", report]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StandardError}");
        Assert.Contains("--level b2-l3-corner-shop (Corner shop, level 3 of 3 of box 2 Town) ready in", run.StandardError);
        using var summary = JsonDocument.Parse(File.ReadAllText(report));
        var counters = summary.RootElement.GetProperty("counters");
        Assert.Equal(1, counters.GetProperty("phase.construction").GetInt32());
        Assert.Equal(1, counters.GetProperty("phase.pack-to-tray").GetInt32());
        Assert.Equal(Prefs, File.ReadAllText(prefs));
        // The trailing wildcard also catches siblings such as a backup or a temporary copy, so the
        // run may leave none beside the file.
        Assert.Equal(["prefs.json"], Directory.GetFiles(data, "prefs.json*").Select(Path.GetFileName));
    }

    [Fact]
    public void An_unknown_level_is_a_bad_command_line_with_the_nearest_id()
    {
        var run = AppProcess.Run(["--headless", "--level", "b1-l2-pgi", "--data-dir", Path.Combine(AppProcess.TempFolder("level"), "data")]);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--level: there is no level 'b1-l2-pgi'", run.StandardError);
        Assert.Contains("did you mean 'b1-l2-pig'?", run.StandardError);
    }

    [Fact]
    public void Saving_the_level_restarts_it_and_a_broken_save_is_logged_while_the_level_goes_on()
    {
        var folder = AppProcess.TempFolder("level-reload");
        var levels = Path.Combine(folder, "levels");
        Directory.CreateDirectory(levels);
        // The test edits a level, so it works on copies; the app's own levels folder is read by
        // other tests.
        foreach (var file in Directory.GetFiles(Path.Combine(AppProcess.AppFolder, "levels")))
            File.Copy(file, Path.Combine(levels, Path.GetFileName(file)));
        var duck = Path.Combine(levels, "b1-l1-duck.level");
        var original = File.ReadAllText(duck);
        int lines = original.TrimEnd('\n').Split('\n').Length;

        using var app = new RunningApp(["--headless", "--level", "b1-l1-duck", "--levels", levels, "--seconds", "100000",
            "--data-dir", Path.Combine(folder, "data")]);
        // Editing before this line appears could change the first load instead of causing a
        // reload.
        app.WaitFor("(Little duck, level 1 of 3 of box 1 Farm) ready in");

        File.AppendAllText(duck, "piece Brick2x4 Mauve 0 0 0\n");
        app.WaitFor($"b1-l1-duck.level:{lines + 1}: unknown colour 'Mauve'");
        Assert.Contains("were not loaded; the level in play goes on", app.Errors);

        // Starting from the original text also drops the bad line. The new name matters: WaitFor
        // searches everything since the start, so the old name would match the first ready line at
        // once.
        File.WriteAllText(duck, original.Replace("name    Little duck", "name    Little red duck"));
        app.WaitFor("(Little red duck, level 1 of 3 of box 1 Farm) ready in");
        Assert.False(app.HasExited, app.Errors);
    }

    /// <summary>The app running in the background, its standard error read as it comes.</summary>
    private sealed class RunningApp : IDisposable
    {
        private readonly Process _process;
        /// <summary>
        /// Also the monitor: reading, adding and waiting all happen under its lock.
        /// </summary>
        private readonly List<string> _lines = new();

        public RunningApp(IEnumerable<string> args)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(AppProcess.AppDll);
            foreach (var a in args) start.ArgumentList.Add(a);
            _process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
            _process.ErrorDataReceived += (_, e) =>
            {
                // A null marks the end of the stream, not an empty line.
                if (e.Data is null) return;
                lock (_lines)
                {
                    _lines.Add(e.Data);
                    Monitor.PulseAll(_lines);
                }
            };
            // Output is read and thrown away because a full pipe would block the app.
            _process.OutputDataReceived += (_, _) => { };
            _process.BeginErrorReadLine();
            _process.BeginOutputReadLine();
        }

        public bool HasExited => _process.HasExited;

        public string Errors
        {
            get
            {
                lock (_lines) return string.Join("\n", _lines);
            }
        }

        /// <summary>Waits for a line of standard error holding <paramref name="text"/>; fails after a minute or when the app ends.</summary>
        public void WaitFor(string text)
        {
            var deadline = DateTime.UtcNow.AddSeconds(60);
            lock (_lines)
            {
                while (!_lines.Exists(l => l.Contains(text, StringComparison.Ordinal)))
                {
                    var left = deadline - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero || _process.HasExited)
                        Assert.Fail($"no line with \"{text}\" {(_process.HasExited ? "before the app ended" : "within a minute")}:\n{string.Join("\n", _lines)}");
                    // Waiting releases the lock, so the callback can add lines. An exit sends no
                    // pulse, hence the cap of 200 ms, after which the loop looks at HasExited
                    // again; with 50 ms left it waits only 50.
                    Monitor.Wait(_lines, TimeSpan.FromMilliseconds(Math.Min(200, left.TotalMilliseconds)));
                }
            }
        }

        public void Dispose()
        {
            // The app is still running when the reload test succeeds, so ending it here is the
            // normal path, and a failed assertion passes through here too.
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            _process.Dispose();
        }
    }
}
