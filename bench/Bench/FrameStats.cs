using System.Diagnostics;

namespace BoxedBuilds.Bench;

/// <summary>Per-frame cost and allocation figures: median, p99, max and managed bytes per frame.</summary>
public sealed class FrameStats
{
    private readonly double[] _ms;
    private int _count;
    private long _allocStart;
    private long _allocEnd;

    public FrameStats(int frames) => _ms = new double[frames];

    /// <summary>Calls <paramref name="frame"/> <paramref name="warmupFrames"/> times untimed, then times <paramref name="frames"/> calls.</summary>
    public static FrameStats Run(Action frame, int warmupFrames, int frames)
    {
        for (int i = 0; i < warmupFrames; i++) frame();
        var stats = new FrameStats(frames);
        stats.MeasureAll(frame);
        return stats;
    }

    /// <summary>Times as many calls of <paramref name="frame"/> as this was made for, and the bytes they allocate.</summary>
    public void MeasureAll(Action frame)
    {
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < _ms.Length; i++) Measure(frame);
        _allocEnd = GC.GetAllocatedBytesForCurrentThread();
    }

    private void Measure(Action frame)
    {
        long t0 = Stopwatch.GetTimestamp();
        frame();
        long t1 = Stopwatch.GetTimestamp();
        if (_count < _ms.Length) _ms[_count++] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
    }

    public double Median => Percentile(0.5);
    public double P99 => Percentile(0.99);
    public double Max => _count == 0 ? 0 : _ms.Take(_count).Max();
    public double BytesPerFrame => _count == 0 ? 0 : (double)(_allocEnd - _allocStart) / _count;

    private double Percentile(double p)
    {
        if (_count == 0) return 0;
        var sorted = _ms.Take(_count).OrderBy(x => x).ToArray();
        int index = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    public void Print(string label) =>
        Console.WriteLine($"{label}: frames {_count}, median {Median:F4} ms, p99 {P99:F4} ms, max {Max:F4} ms, allocated {BytesPerFrame:F1} B/frame");
}
