using BoxedBuilds.Content;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Harness.Tests;

/// <summary>The real scene built headless on a fresh in-memory preference store, with the phase probe watching and,
/// when asked, the autoplayer playing; frames of 1/120 s.</summary>
public sealed class PlayedGame
{
    public PlayedGame(bool autoplay = true, Action<PreferenceStore>? progress = null)
    {
        LogLines = new MemoryLogSink();
        var log = new Log(static () => new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        log.AddSink(LogLines);
        Scene = new Scene(log);
        Prefs = PreferenceStore.InMemory(log);
        progress?.Invoke(Prefs);
        Content = GameScene.Build(Scene, Prefs);
        Driver = new HeadlessDriver(Scene);
        Probe = new PhaseProbe(Scene);
        Player = autoplay ? new Autoplayer(Scene) : null;
        Probe.PhaseChanged += c => Changes.Add(c);
    }

    public Scene Scene { get; }
    public PreferenceStore Prefs { get; }
    public GameScene Content { get; }
    public HeadlessDriver Driver { get; }
    public PhaseProbe Probe { get; }
    public Autoplayer? Player { get; }
    public MemoryLogSink LogLines { get; }
    public List<PhaseChange> Changes { get; } = new();

    /// <summary>The phases entered so far, in order.</summary>
    public List<GamePhase> Road => Changes.Select(static c => c.To).ToList();

    /// <summary>One frame as the app runs it: the player's input, the step, the probe's look.</summary>
    public void Frame()
    {
        Player?.BeforeFrame();
        Driver.Frame();
        Probe.Observe();
    }

    /// <summary>Frames until <paramref name="done"/> holds, at most <paramref name="seconds"/> of game time; false if it never did.</summary>
    public bool RunUntil(Func<bool> done, float seconds)
    {
        int frames = (int)(seconds / Driver.FrameStep);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            Frame();
        }
        return done();
    }

    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Driver.FrameStep);
        for (int i = 0; i < frames; i++) Frame();
    }

    public string Errors => string.Join("\n", LogLines.Errors.Select(static e => e.Message));
}
