namespace BoxedBuilds.Runtime.Raylib;

/// <summary>Watches frame times with shadows on and says when they no longer fit the frame budget.</summary>
/// <remarks>
/// A software-GL machine can draw the scene at full rate without shadows but not with them, while a real GPU
/// does both easily; this decides from what the frames actually cost. It skips a warm-up (shader compiles, first
/// uploads), then looks at the median of each window of frames, so a single slow frame never decides. Once shadows
/// are switched off they stay off: flipping back and forth would be worse than either.
/// </remarks>
public sealed class ShadowAutoTuner
{
    private readonly int _warmupFrames;
    private readonly double[] _window;
    private readonly double[] _scratch;
    private int _seen;
    private int _filled;

    /// <param name="warmupFrames">Frames ignored at the start.</param>
    /// <param name="windowFrames">Frames whose median is compared with the budget.</param>
    /// <param name="headroom">Share of the budget the median may use (below 1 leaves room for the odd slow frame).</param>
    public ShadowAutoTuner(int warmupFrames = 60, int windowFrames = 90, double headroom = 0.9)
    {
        if (warmupFrames < 0) throw new ArgumentOutOfRangeException(nameof(warmupFrames));
        if (windowFrames < 1) throw new ArgumentOutOfRangeException(nameof(windowFrames));
        if (!(headroom > 0)) throw new ArgumentOutOfRangeException(nameof(headroom));
        _warmupFrames = warmupFrames;
        _window = new double[windowFrames];
        _scratch = new double[windowFrames];
        Headroom = headroom;
    }

    /// <summary>Share of the frame budget the median frame may take with shadows on.</summary>
    public double Headroom { get; }

    /// <summary>False once the frames with shadows were found too slow.</summary>
    public bool ShadowsOn { get; private set; } = true;

    /// <summary>The median work time of the last full window, in milliseconds (0 before the first).</summary>
    public double LastMedianMs { get; private set; }

    /// <summary>
    /// Takes one frame's work time (everything but the wait for the next frame) with shadows on, against a budget;
    /// true when this frame's figure switched shadows off.
    /// </summary>
    public bool AddFrame(double workMs, double budgetMs)
    {
        if (!ShadowsOn) return false;
        if (_seen++ < _warmupFrames) return false;
        _window[_filled++] = workMs;
        if (_filled < _window.Length) return false;
        _filled = 0;
        Array.Copy(_window, _scratch, _window.Length);
        Array.Sort(_scratch);
        LastMedianMs = _scratch[_scratch.Length / 2];
        if (LastMedianMs <= budgetMs * Headroom) return false;
        ShadowsOn = false;
        return true;
    }
}
