using System.Text.Json;

namespace BoxedBuilds.App.Tests;

/// <summary>The real app's settings: chosen in the panel with scripted taps and keys, kept over a restart and over
/// --reset-progress, and a broken settings.json costing nothing but itself.</summary>
public sealed class SettingsProcessTests
{
    private static readonly Dictionary<string, string?> s_noDisplay = new() { ["DISPLAY"] = null };

    // In the 540 x 960 reference view: the cog in the top right corner, the panel's music control, and a point on the
    // shelf outside the panel's card.
    private const string ChangeMusicScript = """
        wait 1.5
        tap 498 48
        wait 0.3
        tap 270 308
        wait 0.3
        key Escape
        wait 0.3
        """;

    private static AppProcess.Result Run(string data, string folder, string? script = null, params string[] more)
    {
        var args = new List<string> { "--headless", "--seconds", "3", "--data-dir", data };
        if (script is not null)
        {
            string path = Path.Combine(folder, "script.txt");
            File.WriteAllText(path, script);
            args.AddRange(["--script", path]);
        }
        args.AddRange(more);
        var run = AppProcess.Run(args, s_noDisplay, timeoutSeconds: 60);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StandardError}");
        return run;
    }

    private static bool Music(string data)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        return json.RootElement.GetProperty("music").GetBoolean();
    }

    private static IEnumerable<string> Warnings(AppProcess.Result run) =>
        run.StandardError.Split('\n').Where(l => l.Contains(" warn ", StringComparison.Ordinal) && !l.Contains("sound device", StringComparison.Ordinal));

    [Fact]
    public void Music_turned_off_in_the_panel_stays_off_after_a_restart_and_a_progress_reset_and_a_broken_file_loses_no_progress()
    {
        var folder = AppProcess.TempFolder("settings");
        var data = Path.Combine(folder, "data");

        var first = Run(data, folder, ChangeMusicScript);
        Assert.False(Music(data));
        Assert.Empty(Warnings(first));

        // Another start, with the progress cleared: the music stays off, the settings file untouched.
        string settings = File.ReadAllText(Path.Combine(data, "settings.json"));
        var second = Run(data, folder, null, "--reset-progress");
        Assert.Equal(settings, File.ReadAllText(Path.Combine(data, "settings.json")));
        Assert.Empty(Warnings(second));

        // A broken file: the defaults and one warning naming it; the progress file is left as it was.
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"music\": off");
        string prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));
        var third = Run(data, folder);
        var warning = Assert.Single(Warnings(third));
        Assert.Contains("settings.json", warning, StringComparison.Ordinal);
        Assert.True(Music(data));
        Assert.Equal("{\"music\": off", File.ReadAllText(Path.Combine(data, "settings.json.corrupt-1")));
        Assert.Equal(prefs, File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.DoesNotContain("Exception", third.StandardError, StringComparison.Ordinal);
    }
}
