namespace BoxedBuilds.Runtime;

/// <summary>Steps a scene in fixed frames as fast as the machine allows: for tests, benchmarks and headless runs.</summary>
/// <remarks>Real time is simulated too (each frame lasts <see cref="FrameStep"/> real seconds), so nothing ever sleeps.</remarks>
public sealed class HeadlessDriver
{
    /// <summary>The fixed frame length: 1/120 s.</summary>
    public const float DefaultStep = 1f / 120f;

    public HeadlessDriver(Scene scene, float frameStep = DefaultStep)
    {
        if (!(frameStep > 0f)) throw new ArgumentOutOfRangeException(nameof(frameStep));
        Scene = scene;
        FrameStep = frameStep;
    }

    public Scene Scene { get; }
    public float FrameStep { get; }

    public void Frame() => Scene.Step(FrameStep);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RealSeconds(float seconds) => Frames((int)MathF.Ceiling(seconds / FrameStep - 1e-4f));

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxRealSeconds"/>.</summary>
    public bool Until(Func<bool> condition, float maxRealSeconds)
    {
        int max = (int)MathF.Ceiling(maxRealSeconds / FrameStep);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }
}
