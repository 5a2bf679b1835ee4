namespace BoxedBuilds.Runtime.Raylib;

/// <summary>Decides, from the frames of the first second, whether the machine draws full shadows within its frame budget.</summary>
/// <remarks>
/// A software-GL machine draws the scene with flat shadows at full rate but not with full ones, while a real GPU does
/// both easily; this decides from what the frames actually cost. It skips the first few frames (shader compiles,
/// first uploads), then takes the median of the frames it sees until it has enough of them or the first second from
/// the first frame is over, whichever comes first, so a single slow frame never decides and the picture settles at
/// once. The decision stands until <see cref="Restart"/>: flipping back and forth would be worse than either.
/// </remarks>
public sealed class ShadowAutoTuner
{
    private readonly int _skipFrames;
    private readonly double _decideBySeconds;
    private readonly double[] _frames;
    private int _seen;
    private int _count;

    /// <param name="skipFrames">Frames ignored at the start.</param>
    /// <param name="enoughFrames">Frames whose median decides as soon as they are in.</param>
    /// <param name="decideBySeconds">Seconds from the first frame by which it decides on the frames it has.</param>
    /// <param name="headroom">Share of the budget the median may use (below 1 leaves room for the odd slow frame).</param>
    public ShadowAutoTuner(int skipFrames = 3, int enoughFrames = 30, double decideBySeconds = 1.0, double headroom = 0.9)
    {
        if (skipFrames < 0) throw new ArgumentOutOfRangeException(nameof(skipFrames));
        if (enoughFrames < 1) throw new ArgumentOutOfRangeException(nameof(enoughFrames));
        if (!(decideBySeconds > 0)) throw new ArgumentOutOfRangeException(nameof(decideBySeconds));
        if (!(headroom > 0)) throw new ArgumentOutOfRangeException(nameof(headroom));
        _skipFrames = skipFrames;
        _frames = new double[enoughFrames];
        _decideBySeconds = decideBySeconds;
        Headroom = headroom;
    }

    /// <summary>Share of the frame budget the median frame may take with full shadows.</summary>
    public double Headroom { get; }

    /// <summary>Whether the frames seen so far have decided.</summary>
    public bool Decided { get; private set; }

    /// <summary>Full shadows: true until decided otherwise.</summary>
    public bool FullShadows { get; private set; } = true;

    /// <summary>The median work time the decision was made on, in milliseconds (0 before it, or when no frame came in time).</summary>
    public double LastMedianMs { get; private set; }

    /// <summary>
    /// Takes one frame's work time (everything but the wait for the next frame) drawn with full shadows, against a
    /// budget, <paramref name="secondsSinceFirstFrame"/> into the run; true when this frame decided.
    /// </summary>
    public bool AddFrame(double workMs, double budgetMs, double secondsSinceFirstFrame)
    {
        if (Decided) return false;
        bool late = secondsSinceFirstFrame >= _decideBySeconds;
        if (_seen++ >= _skipFrames) _frames[_count++] = workMs;
        if (_count < _frames.Length && !late) return false;
        Decided = true;
        if (_count == 0)
        {
            // Not one measured frame within the second: the machine is far from drawing full shadows in time.
            FullShadows = false;
            return true;
        }
        Array.Sort(_frames, 0, _count);
        LastMedianMs = _frames[_count / 2];
        FullShadows = LastMedianMs <= budgetMs * Headroom;
        return true;
    }

    /// <summary>Forgets the decision and the frames, to decide anew from the next frame on.</summary>
    public void Restart()
    {
        Decided = false;
        FullShadows = true;
        LastMedianMs = 0;
        _seen = 0;
        _count = 0;
    }
}
