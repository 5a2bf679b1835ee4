using BoxedBuilds.Runtime;

namespace BoxedBuilds.Runtime.Tests;

/// <summary>A fresh scene per test, stepped by hand in fixed 1/120 s frames, with its log captured.</summary>
public abstract class SceneFixture
{
    protected SceneFixture()
    {
        LogLines = new MemoryLogSink();
        var log = new Log(static () => new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        log.AddSink(LogLines);
        Scene = new Scene(log);
        Driver = new HeadlessDriver(Scene);
    }

    protected Scene Scene { get; }
    protected HeadlessDriver Driver { get; }
    protected MemoryLogSink LogLines { get; }

    protected void Frame() => Driver.Frame();
    protected void Frames(int n) => Driver.Frames(n);

    /// <summary>Frames covering <paramref name="seconds"/> of time at the fixed step.</summary>
    protected void Seconds(float seconds) => Driver.RealSeconds(seconds);

    protected SceneObject Obj(string name, Transform? parent = null) => Scene.CreateObject(name, parent);

    protected void AssertNoErrors() =>
        Assert.True(Scene.Log.ErrorCount == 0, string.Join("\n", LogLines.Errors.Select(e => e.Message)));
}
