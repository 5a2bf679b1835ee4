namespace BoxedBuilds.Runtime;

/// <summary>The clock of one scene: scaled game time and real time, advanced once per frame.</summary>
/// <remarks>
/// The frame driver hands each frame its real duration; game time is that times <see cref="TimeScale"/>.
/// In headless runs the real duration is the fixed step, so real-time waits are simulated too and never sleep.
/// Changing the time scale or the pause takes effect from the next frame.
/// </remarks>
public sealed class Time
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the scene started, up to and including this frame.</summary>
    public double Elapsed { get; private set; }

    /// <summary>Real seconds since the scene started, up to and including this frame.</summary>
    public double UnscaledElapsed { get; private set; }

    /// <summary>Frames begun so far; the first frame is frame 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>0 freezes game time; real time goes on.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), $"Time scale {value} must be a finite number of 0 or more.");
            _timeScale = value;
        }
    }

    /// <summary>Whether the game is paused: game time stands still whatever <see cref="TimeScale"/> says, and sequences
    /// wait on anything but real time; real time goes on.</summary>
    /// <remarks>Kept apart from the time scale, so a pause and whatever sets the scale (a full-screen advert) never
    /// undo each other.</remarks>
    public bool Paused { get; set; }

    /// <summary>Frames per second the game asks for; -1 means the platform's default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    internal void BeginFrame(float realDelta)
    {
        UnscaledDeltaTime = realDelta;
        DeltaTime = Paused ? 0f : realDelta * _timeScale;
        UnscaledElapsed += realDelta;
        Elapsed += DeltaTime;
        FrameCount++;
    }
}
