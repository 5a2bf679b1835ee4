using System.Text.Json;
using System.Text.RegularExpressions;

namespace BoxedBuilds.App.Tests;

/// <summary>The real app, headless, fed bad input: it says what is wrong, in one clear message, and loses nothing.</summary>
/// <remarks>
/// Each case prepares a data folder (a preference file) or a command line, or breaks a copy of the app's own folder
/// (a level file, the build settings), and runs the app briefly. A run that goes on must log a warning naming the
/// problem in game.log and keep the file it could not use; a run that refuses to start must exit with its code, name
/// the problem on standard error and leave the saved progress untouched. No display is covered by CommandLineTests
/// (exit 4), no sound device by WindowRunTests (one line saying so, and the game goes on).
/// </remarks>
public sealed class BadInputTests
{
    /// <summary>Progress a returning player has; every case that reaches the game keeps "FIRSTTIMEOPENING" 0.</summary>
    private const string GoodPrefs = "{\n  \"FIRSTTIMEOPENING\": 0,\n  \"currentLevel\": 2,\n  \"currentPack\": 1\n}";

    private sealed record Case(
        int Exit,
        string Message,
        string? Prefs = null,
        string[]? Args = null,
        bool KeptAside = false,
        Action<string>? BreakApp = null,
        Func<string, string[]>? ArgsFor = null,
        bool KeepsOthers = false,
        Action<string>? PrepareData = null);

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["prefs garbage"] = new(0, "could not be used", Prefs: "\u0001garbage{{ not json", KeptAside: true),
        ["prefs half-written"] = new(0, "not complete JSON", Prefs: "{\n  \"FIRSTTIMEOPENING\": 0,\n  \"currentLev", KeptAside: true),
        ["prefs not an object"] = new(0, "not an object", Prefs: "[1, 2, 3]", KeptAside: true),
        ["prefs number beyond 32 bits"] = new(0, "\"currentPack\"",
            Prefs: "{\"FIRSTTIMEOPENING\": 0, \"currentLevel\": 2, \"currentPack\": 99999999999999}", KeptAside: true, KeepsOthers: true),
        ["prefs fraction"] = new(0, "dropped entry \"currentPack\"",
            Prefs: "{\"FIRSTTIMEOPENING\": 0, \"currentLevel\": 2, \"currentPack\": 1.5}", KeptAside: true, KeepsOthers: true),
        // A folder in the way of the new file: the save fails for any user, root included, and play goes on.
        ["prefs cannot be written"] = new(0, "Could not save preferences",
            PrepareData: data => Directory.CreateDirectory(Path.Combine(data, "prefs.json.tmp"))),
        ["currentLevel negative"] = new(0, "\"currentLevel\" is -4", Prefs: "{\"FIRSTTIMEOPENING\": 0, \"currentLevel\": -4}"),
        ["currentLevel too large"] = new(0, "\"currentLevel\" is 99", Prefs: "{\"FIRSTTIMEOPENING\": 0, \"currentLevel\": 99}"),
        ["currentLevel a text"] = new(0, "\"currentLevel\" was read as an integer but holds a text", Prefs: "{\"FIRSTTIMEOPENING\": 0, \"currentLevel\": \"two\"}"),
        // The pack count is read when a level is placed, about 20 s into the first box.
        ["currentPack huge"] = new(0, "\"currentPack\" is 2000000000",
            Prefs: "{\"FIRSTTIMEOPENING\": 0, \"currentLevel\": 1, \"currentPack\": 2000000000}", Args: ["--autoplay", "--seconds", "30"]),
        ["Day0 unreadable"] = new(0, "\"Day0\" is \"yesterday\"", Prefs: "{\"FIRSTTIMEOPENING\": 0, \"Day0\": \"yesterday\"}"),
        ["broken level file"] = new(3, "b1-l1-duck.level:14: unknown piece type 'Nonsense'",
            BreakApp: app => File.AppendAllText(Path.Combine(app, "levels", "b1-l1-duck.level"), "piece Nonsense Yellow 0 0 0\n")),
        ["box table naming a level with no file"] = new(3, "boxes.txt:15: unknown level 'b1-l3-tractr': there is no file b1-l3-tractr.level in the levels folder; did you mean 'b1-l3-tractor'?",
            BreakApp: app => Edit(Path.Combine(app, "levels", "boxes.txt"), "level   b1-l3-tractor", "level   b1-l3-tractr")),
        ["level file in no box"] = new(3, "b2-l9-unboxed.level: the level is in no box",
            BreakApp: app => File.Copy(Path.Combine(app, "levels", "b2-l2-taxi.level"), Path.Combine(app, "levels", "b2-l9-unboxed.level"))),
        ["level piece far away"] = new(3, "b1-l1-duck.level:14: x 2000000000 is too far out",
            BreakApp: app => File.AppendAllText(Path.Combine(app, "levels", "b1-l1-duck.level"), "piece Plate1x1 Yellow 2000000000 0 0\n")),
        ["level of 10000 pieces"] = new(3, "b1-l1-duck.level:64: piece 61 of 10000",
            BreakApp: app => File.WriteAllText(Path.Combine(app, "levels", "b1-l1-duck.level"), TenThousandPieces())),
        ["build setting of the wrong kind"] = new(3, "Build setting RewardedAdUnitId",
            BreakApp: app => File.WriteAllText(Path.Combine(app, "build-settings.json"), "{\"RewardedAdUnitId\": 5}")),
        ["build settings half-written"] = new(3, "not valid JSON",
            BreakApp: app => File.WriteAllText(Path.Combine(app, "build-settings.json"), "{\"RewardedAdUnitId\": \"ca-app")),
        ["unknown option"] = new(2, "--frobnicate", Args: ["--frobnicate"]),
        ["malformed value"] = new(2, "--ad-fill", Args: ["--ad-fill", "lots"]),
        ["script with a bad line"] = new(2, ":2:", ArgsFor: folder =>
        {
            var script = Path.Combine(folder, "bad-script.txt");
            File.WriteAllText(script, "wait 1\njump 3 4\n");
            return ["--script", script];
        }),
    };

    public static TheoryData<string> Names => new(Cases.Keys);

    private static void Edit(string path, string text, string replacement)
    {
        var before = File.ReadAllText(path);
        Assert.Contains(text, before);
        File.WriteAllText(path, before.Replace(text, replacement));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void BadInputGivesAClearMessageAndLosesNothing(string name)
    {
        var c = Cases[name];
        var folder = AppProcess.TempFolder("bad-input");
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        var prefsPath = Path.Combine(data, "prefs.json");
        var prefs = c.Prefs ?? GoodPrefs;
        File.WriteAllText(prefsPath, prefs);
        c.PrepareData?.Invoke(data);

        var dll = Path.Combine(AppProcess.AppFolder, "boxed-builds.dll");
        if (c.BreakApp is not null)
        {
            var copy = Path.Combine(folder, "app");
            CopyFolder(AppProcess.AppFolder, copy);
            c.BreakApp(copy);
            dll = Path.Combine(copy, "boxed-builds.dll");
        }
        var args = new List<string> { "--headless", "--seconds", "2", "--seed", "7", "--data-dir", data };
        if (c.Args is not null)
        {
            // A later --seconds would be a repeated option; the case's own length replaces the default.
            if (c.Args.Contains("--seconds")) args.RemoveRange(1, 2);
            args.AddRange(c.Args);
        }
        if (c.ArgsFor is not null) args.AddRange(c.ArgsFor(folder));

        var run = AppProcess.RunDll(dll, args, timeoutSeconds: 60);

        Assert.True(c.Exit == run.ExitCode, $"exit {run.ExitCode}, expected {c.Exit}\n{run.StandardError}");
        if (c.Exit != 0)
        {
            var message = run.StandardError.Trim();
            Assert.StartsWith("boxed-builds: ", message);
            Assert.Contains(c.Message, message);
            // Usage errors are one line; a broken level file lists each fault on a line of its own.
            if (c.Exit == 2) Assert.DoesNotContain('\n', message);
            Assert.Equal(prefs, File.ReadAllText(prefsPath));
            Assert.False(File.Exists(Path.Combine(data, "game.log")), "a run that refuses to start should not have begun its log");
            return;
        }

        var log = File.ReadAllLines(Path.Combine(data, "game.log"));
        Assert.Contains(log, l => l.Contains(" warn ", StringComparison.Ordinal) && l.Contains(c.Message, StringComparison.Ordinal));
        // The win lines ("box level") are logged as errors on purpose; anything else is a fault.
        var errors = log.Where(l => l.Contains(" error ", StringComparison.Ordinal) && !Regex.IsMatch(l, @" error\s+\d+ \d+$")).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));

        var saved = JsonDocument.Parse(File.ReadAllText(prefsPath)).RootElement;
        var corrupt = prefsPath + ".corrupt-1";
        if (c.KeptAside)
        {
            Assert.Equal(prefs, File.ReadAllText(corrupt));
            Assert.Contains(log, l => l.Contains(corrupt, StringComparison.Ordinal));
            if (c.KeepsOthers)
            {
                // Only the bad entry is gone: the player is still at the third box.
                Assert.Equal(0, saved.GetProperty("FIRSTTIMEOPENING").GetInt32());
                Assert.Equal(2, saved.GetProperty("currentLevel").GetInt32());
                Assert.Contains(log, l => l.Contains("Current shelf position: 2", StringComparison.Ordinal));
            }
        }
        else
        {
            Assert.False(File.Exists(corrupt), "a readable file with an odd value should stay where it is");
            // The rest of the progress is still there: the player is not taken for a first-timer.
            Assert.Equal(0, saved.GetProperty("FIRSTTIMEOPENING").GetInt32());
        }
    }

    /// <summary>A level file of 10,000 plates side by side and layer upon layer, each resting on the one below.</summary>
    private static string TenThousandPieces()
    {
        var text = new System.Text.StringBuilder("name Too many\nmode pile\nscale 0.03\n");
        for (int i = 0; i < 10_000; i++) text.Append($"piece Plate1x1 Yellow {i % 50 - 25} {i / 2500} {i / 50 % 50 - 25}\n");
        return text.ToString();
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
