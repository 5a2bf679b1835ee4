using BoxedBuilds.Runtime;
using Xunit;

namespace BoxedBuilds.Testing;

/// <summary>What every headless test of the game starts from: a fresh scene whose log is captured (with a fixed
/// clock, so lines never depend on the day) and a driver that steps it in fixed 1/120 s frames.</summary>
public abstract class SceneTestBase
{
    /// <summary>The time stamp of every log line.</summary>
    public static readonly DateTimeOffset LogTime = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    protected SceneTestBase()
    {
        LogLines = new MemoryLogSink();
        var log = new Log(static () => LogTime);
        log.AddSink(LogLines);
        Scene = new Scene(log);
        Driver = new HeadlessDriver(Scene);
    }

    public Scene Scene { get; }
    public HeadlessDriver Driver { get; }

    /// <summary>Every line the scene logged.</summary>
    public MemoryLogSink LogLines { get; }

    /// <summary>The error lines logged so far, one per line.</summary>
    public string Errors => string.Join("\n", LogLines.Errors.Select(static e => e.Message));

    public void Frame() => Driver.Frame();
    public void Frames(int n) => Driver.Frames(n);

    /// <summary>Frames covering <paramref name="seconds"/> of time at the fixed step.</summary>
    public void Seconds(float seconds) => Driver.RealSeconds(seconds);

    public void AssertNoErrors() => Assert.True(Scene.Log.ErrorCount == 0, Errors);
}
