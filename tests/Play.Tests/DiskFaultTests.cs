using System.Text.Json;
using System.Text.RegularExpressions;
using BoxedBuilds.Game;
using BoxedBuilds.Harness;
using BoxedBuilds.Runtime;
using BoxedBuilds.Testing;

namespace BoxedBuilds.Play.Tests;

/// <summary>The game played on a disk that fails it: analytics that cannot be written, and a process killed at
/// every instant a save can be cut off.</summary>
public class DiskFaultTests
{
    private static readonly Regex s_win = new(@"^Box_(\d+)Pack_(\d+)$");

    [Fact]
    public void With_the_analytics_file_a_folder_the_box_is_finished_and_shelved_with_one_warning()
    {
        var data = TestFolders.Create("disk");
        Directory.CreateDirectory(Path.Combine(data, JsonLinesAnalyticsService.FileName));
        var game = new PlayedGame(new PreferenceStore(data, new Log()), dataFolder: data);

        Assert.True(game.PlayUntil(GamePhase.Shelf, 2, maxSeconds: 600f), $"stuck in {game.Probe.Phase}\n{game.Errors}");

        Assert.Equal(1, game.Preferences.GetInt("currentLevel", -1));
        Assert.Equal(0, game.Preferences.GetInt("currentPack", -1));
        // Every level's win is still logged on its line; only the event is lost.
        int levels = SelectLevelManager.instance!.boxOrder[0].GetComponent<BoxManager>()!.levelList.Length;
        Assert.Equal(levels + 1, game.LogLines.Errors.Count(e => PlayedGame.IsWinLine(e.Message)));
        Assert.Single(game.LogLines.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(JsonLinesAnalyticsService.FileName));
        // The one error besides the wins is the failed dependency check that the game reports by design.
        Assert.All(game.UnexpectedErrors, e => Assert.StartsWith("Could not resolve all analytics dependencies", e));
    }

    /// <summary>What the disk holds if the process dies at one instant: the preference file and the analytics lines.</summary>
    private sealed record DiskState(string Instant, string? Prefs, string[] Analytics);

    [Fact]
    public void A_game_killed_at_any_save_loses_no_win_report()
    {
        var data = TestFolders.Create("kill");
        var prefsPath = Path.Combine(data, PreferenceStore.FileName);
        var store = new PreferenceStore(data, new Log());
        var states = new List<DiskState>();
        int writes = 0;
        // Each write stops, complete, just before it replaces the file: dying there leaves the old file, dying just
        // after leaves the new one. Analytics lines only grow, so just after a write is the worst moment for it.
        store.BeforeRename = () =>
        {
            writes++;
            var analytics = ReadLines(Path.Combine(data, JsonLinesAnalyticsService.FileName));
            states.Add(new DiskState($"before write {writes}", File.Exists(prefsPath) ? File.ReadAllText(prefsPath) : null, analytics));
            states.Add(new DiskState($"after write {writes}", File.ReadAllText(prefsPath + AtomicFile.TemporarySuffix), analytics));
        };

        var game = new PlayedGame(store, dataFolder: data);
        Assert.True(game.PlayUntil(GamePhase.Shelf, 3, maxSeconds: 1200f), $"stuck in {game.Probe.Phase}\n{game.Errors}");
        var ordinary = SelectLevelManager.instance!.boxOrder.Select(b => b.GetComponent<BoxManager>()!.levelList.Length).ToArray();
        Assert.True(writes >= 8, $"only {writes} preference writes in two boxes");

        foreach (var state in states)
        {
            var missing = WinsLostOnRestart(state, ordinary);
            Assert.True(missing.Count == 0, $"killed {state.Instant}, a restart would never report {string.Join(", ", missing)}\nprefs: {state.Prefs}");
        }

        // And the restarts themselves, from the instants the shelf position moves on: the next box is played and
        // every one of its wins reported.
        var shelving = new List<DiskState>();
        for (int i = 1; i < states.Count; i += 2)
            if (Saved(states[i]).Level != Saved(states[i - 1]).Level) shelving.AddRange([states[i - 1], states[i]]);
        Assert.NotEmpty(shelving);
        foreach (var state in shelving) AssertRestartReportsEveryWin(state, ordinary);
    }

    /// <summary>The wins a restart from <paramref name="state"/> would never report: those the saved progress counts as
    /// reported (every level of a shelved box, the first "currentPack" levels of the current one) but absent from the analytics.</summary>
    private static List<string> WinsLostOnRestart(DiskState state, int[] ordinary)
    {
        var (level, pack) = Saved(state);
        var reported = Wins(state.Analytics).ToHashSet();
        var lost = new List<string>();
        for (int box = 0; box <= level && box < ordinary.Length; box++)
        {
            int through = box < level ? ordinary[box] + 1 : pack;
            for (int p = 0; p < through; p++)
                if (!reported.Contains($"Box_{box}Pack_{p}")) lost.Add($"Box_{box}Pack_{p}");
        }
        return lost;
    }

    private static void AssertRestartReportsEveryWin(DiskState state, int[] ordinary)
    {
        var data = TestFolders.Create("restart");
        if (state.Prefs is not null) File.WriteAllText(Path.Combine(data, PreferenceStore.FileName), state.Prefs);
        File.WriteAllLines(Path.Combine(data, JsonLinesAnalyticsService.FileName), state.Analytics);
        var (level, _) = Saved(state);

        var game = new PlayedGame(new PreferenceStore(data, new Log()), dataFolder: data);
        Assert.True(game.PlayUntil(GamePhase.Shelf, 2, maxSeconds: 600f), $"restart after a kill {state.Instant}: stuck in {game.Probe.Phase}\n{game.Errors}");

        var reported = Wins(game.AnalyticsEvents()).ToHashSet();
        for (int p = 0; p <= ordinary[level]; p++)
            Assert.True(reported.Contains($"Box_{level}Pack_{p}"), $"restart after a kill {state.Instant}: Box_{level}Pack_{p} was never reported\nprefs: {state.Prefs}");
        Assert.Equal(level + 1, game.Preferences.GetInt("currentLevel", -1));
        Assert.Empty(game.UnexpectedErrors);
    }

    private static (int Level, int Pack) Saved(DiskState state)
    {
        if (state.Prefs is null) return (0, 0);
        using var prefs = JsonDocument.Parse(state.Prefs);
        var root = prefs.RootElement;
        return (root.TryGetProperty("currentLevel", out var l) ? l.GetInt32() : 0, root.TryGetProperty("currentPack", out var p) ? p.GetInt32() : 0);
    }

    private static IEnumerable<string> Wins(IEnumerable<string> events) => events.Where(e => s_win.IsMatch(e));

    private static IEnumerable<string> Wins(string[] analyticsLines) =>
        Wins(analyticsLines.Select(static l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()!));

    private static string[] ReadLines(string path)
    {
        if (!File.Exists(path)) return [];
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
