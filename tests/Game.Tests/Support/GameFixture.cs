using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game.Tests;

/// <summary>A fresh scene and an in-memory preference store per test, begun as the game's session and stepped in 1/120 s frames.</summary>
public abstract class GameFixture
{
    protected GameFixture()
    {
        LogLines = new MemoryLogSink();
        var log = new Log(static () => new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        log.AddSink(LogLines);
        Scene = new Scene(log);
        Driver = new HeadlessDriver(Scene);
        Prefs = PreferenceStore.InMemory(log);
        GameSession.Begin(Scene, Prefs);
    }

    protected Scene Scene { get; }
    protected HeadlessDriver Driver { get; }
    protected PreferenceStore Prefs { get; }
    protected MemoryLogSink LogLines { get; }

    protected void Frame() => Driver.Frame();
    protected void Frames(int n) => Driver.Frames(n);

    /// <summary>Frames covering <paramref name="seconds"/> of time at the fixed step.</summary>
    protected void Seconds(float seconds) => Driver.RealSeconds(seconds);

    protected IEnumerable<string> Warnings => LogLines.Entries.Where(static e => e.Level == LogLevel.Warning).Select(static e => e.Message);

    protected void AssertNoErrors() =>
        Assert.True(Scene.Log.ErrorCount == 0, string.Join("\n", LogLines.Errors.Select(static e => e.Message)));
}
