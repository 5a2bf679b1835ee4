using BoxedBuilds.Content;
using BoxedBuilds.Game;
using BoxedBuilds.Harness;
using BoxedBuilds.Runtime;
using BoxedBuilds.Testing;

namespace BoxedBuilds.Play.Tests;

/// <summary>The shipped game, headless, with the built-in player at the controls and the phase probe watching.</summary>
public sealed class PlayedGame : SceneTestBase
{
    private static readonly LevelLibrary s_levels = LevelLibrary.Load(LevelLibrary.DefaultFolder);

    public PlayedGame(PreferenceStore? preferences = null, GoldChoice gold = GoldChoice.Watch, float adFill = 1f, string? dataFolder = null, ulong? reseed = null)
    {
        DataFolder = dataFolder ?? TestFolders.Create("play");
        if (reseed is { } seed) Scene.Random.Reseed(seed);
        Preferences = preferences ?? PreferenceStore.InMemory(Scene.Log);
        Session = GameBoot.Start(Scene, Preferences, DataFolder, s_levels, new GameBootOptions { AdFill = adFill });
        Probe = new PhaseProbe(Scene);
        Player = new Autoplayer(Scene, gold);
    }

    /// <summary>The folder for the analytics and attribution files: the given one, else this game's own.</summary>
    public string DataFolder { get; }

    /// <summary>The started session: the built content and the analytics service.</summary>
    public BootedGame Session { get; }

    /// <summary>The built content: the scene's controls and controllers.</summary>
    public GameScene Content => Session.Content;

    public PreferenceStore Preferences { get; }
    public PhaseProbe Probe { get; }
    public Autoplayer Player { get; }

    /// <summary>Plays until <paramref name="phase"/> has been entered <paramref name="times"/> times; false if it was not within the time.</summary>
    public bool PlayUntil(GamePhase phase, int times = 1, float maxSeconds = 120f)
    {
        int frames = (int)(maxSeconds / HeadlessDriver.DefaultStep);
        for (int i = 0; i < frames; i++)
        {
            Probe.Observe();
            if (Probe.Entries(phase) >= times) return true;
            Player.Act();
            Driver.Frame();
        }
        return false;
    }

    /// <summary>Taps the centre of a control as a player would: press this frame, release the next.</summary>
    public void Tap(Button button)
    {
        var at = new GameView(Scene).Centre(button);
        Scene.Input.QueuePress(at);
        Driver.Frame();
        Scene.Input.QueueRelease(at);
        Driver.Frame();
    }

    /// <summary>Frames without the player acting, the probe still watching.</summary>
    public void Wait(float seconds)
    {
        int frames = (int)(seconds / HeadlessDriver.DefaultStep);
        for (int i = 0; i < frames; i++)
        {
            Probe.Observe();
            Driver.Frame();
        }
    }

    /// <summary>The events written to <c>analytics.jsonl</c> so far, by name.</summary>
    public List<string> AnalyticsEvents()
    {
        var path = Path.Combine(DataFolder, "analytics.jsonl");
        if (!File.Exists(path)) return new();
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var names = new List<string>();
        while (reader.ReadLine() is { } line)
            names.Add(System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("event").GetString()!);
        return names;
    }

    /// <summary>Whether an error line is one of the win lines the game writes on purpose ("box level").</summary>
    public static bool IsWinLine(string message) => MonkeyInvariants.IsWinLine(message);

    /// <summary>Error lines other than the win lines.</summary>
    public IEnumerable<string> UnexpectedErrors => LogLines.Errors.Select(e => e.Message).Where(m => !IsWinLine(m));
}
