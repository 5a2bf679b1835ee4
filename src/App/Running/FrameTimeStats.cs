namespace BoxedBuilds.App;

/// <summary>Median, 99th percentile and maximum of frame times, in constant memory however long the run.</summary>
/// <remarks>Times are counted in 0.01 ms bins up to 2 s (longer frames count in the last bin; the maximum stays exact).</remarks>
public sealed class FrameTimeStats
{
    private const double BinMs = 0.01;
    private readonly int[] _bins = new int[200_000];

    public long Count { get; private set; }
    public double MaxMs { get; private set; }

    public void Add(double ms)
    {
        if (!double.IsFinite(ms) || ms < 0) ms = 0;
        int bin = (int)Math.Min(ms / BinMs, _bins.Length - 1);
        _bins[bin]++;
        Count++;
        if (ms > MaxMs) MaxMs = ms;
    }

    public double MedianMs => Percentile(0.5);
    public double P99Ms => Percentile(0.99);

    /// <summary>The smallest bin time that at least <paramref name="p"/> of the frames took no longer than (bin centre).</summary>
    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        long rank = (long)Math.Ceiling(p * Count);
        if (rank < 1) rank = 1;
        long seen = 0;
        for (int i = 0; i < _bins.Length; i++)
        {
            seen += _bins[i];
            // The last bin holds everything longer than the bins reach; only the maximum is known there.
            if (seen >= rank) return i == _bins.Length - 1 ? MaxMs : Math.Min((i + 0.5) * BinMs, MaxMs);
        }
        return MaxMs;
    }
}
