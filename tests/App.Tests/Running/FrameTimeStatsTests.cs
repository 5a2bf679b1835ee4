/*
 * Checks the median, 99th percentile and maximum that FrameTimeStats gives for known frames, for
 * one beyond its bins and for none.
 */
namespace BoxedBuilds.App.Tests;

public sealed class FrameTimeStatsTests
{
    [Fact]
    public void MedianP99AndMaxOfKnownFrames()
    {
        var stats = new FrameTimeStats();
        // 1..100 ms once each: median 50, p99 99, max 100 (bins are 0.01 ms wide; reported at their centres).
        for (int ms = 100; ms >= 1; ms--) stats.Add(ms);
        Assert.Equal(100, stats.Count);
        // The 50th of 100 frames lies in the bin from 50.00 to 50.01 ms, whose centre is 50.005.
        Assert.Equal(50.005, stats.MedianMs, 6);
        Assert.Equal(99.005, stats.P99Ms, 6);
        Assert.Equal(100, stats.MaxMs);
    }

    [Fact]
    public void FramesLongerThanTheBinsStillCountAndKeepTheExactMaximum()
    {
        var stats = new FrameTimeStats();
        stats.Add(1);
        stats.Add(5000);
        Assert.Equal(5000, stats.MaxMs);
        // With two frames the 99th percentile is the longer one, reported as its exact time and
        // not as a bin centre.
        Assert.Equal(5000, stats.P99Ms);
        Assert.Equal(1.005, stats.MedianMs, 6);
    }

    [Fact]
    public void NoFramesGiveZeros()
    {
        var stats = new FrameTimeStats();
        Assert.Equal((0.0, 0.0, 0.0), (stats.MedianMs, stats.P99Ms, stats.MaxMs));
    }
}
