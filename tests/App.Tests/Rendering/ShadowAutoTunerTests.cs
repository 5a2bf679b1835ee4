/*
 * Feeds made-up frame times to a ShadowAutoTuner and checks when it turns shadows off. Feed plays
 * a sequence against one fixed budget and reports the index of the frame that caused the switch,
 * so the tests can check both the final state and its timing. The sequences are built around a
 * warm-up of 10 frames and windows of 20.
 */
using BoxedBuilds.Runtime.Raylib;

namespace BoxedBuilds.App.Tests;

public sealed class ShadowAutoTunerTests
{
    private const double Budget = 8.33;

    private static ShadowAutoTuner Feed(IEnumerable<double> frames, out int switchedAt)
    {
        var tuner = new ShadowAutoTuner(warmupFrames: 10, windowFrames: 20, headroom: 0.9);
        // Stays -1 when AddFrame never returns true; otherwise it holds the last index that did.
        switchedAt = -1;
        int i = 0;
        foreach (var ms in frames)
        {
            if (tuner.AddFrame(ms, Budget)) switchedAt = i;
            i++;
        }
        return tuner;
    }

    [Fact]
    public void FramesWithinTheBudgetKeepShadows()
    {
        var tuner = Feed(Enumerable.Repeat(7.0, 200), out int switchedAt);
        Assert.True(tuner.ShadowsOn);
        Assert.Equal(-1, switchedAt);
        Assert.Equal(7.0, tuner.LastMedianMs);
    }

    [Fact]
    public void SlowFramesSwitchShadowsOffAtTheEndOfTheFirstFullWindow()
    {
        var tuner = Feed(Enumerable.Repeat(12.0, 100), out int switchedAt);
        Assert.False(tuner.ShadowsOn);
        // Frames 0 to 9 warm up and 10 to 29 fill the window, so the switch falls on index 29.
        Assert.Equal(10 + 20 - 1, switchedAt);
    }

    [Fact]
    public void ASlowWarmUpAndAFewSpikesDoNotDecide()
    {
        // The slow frames fill exactly the warm-up; after it, 20 frames hold two spikes, so their
        // median stays 6 ms.
        var frames = Enumerable.Repeat(80.0, 10).Concat(Enumerable.Range(0, 200).Select(i => i % 10 == 0 ? 40.0 : 6.0));
        Assert.True(Feed(frames, out _).ShadowsOn);
    }

    [Fact]
    public void OnceOffShadowsStayOffWhenFramesGetFastAgain()
    {
        var frames = Enumerable.Repeat(5.0, 50).Concat(Enumerable.Repeat(12.0, 20)).Concat(Enumerable.Repeat(3.0, 100));
        var tuner = Feed(frames, out int switchedAt);
        Assert.False(tuner.ShadowsOn);
        Assert.True(switchedAt >= 50);
    }

    [Fact]
    public void TheMedianIsComparedWithTheBudgetLessTheHeadroom()
    {
        // 7.6 ms fits 8.33 ms but not 90 % of it.
        Assert.False(Feed(Enumerable.Repeat(7.6, 40), out _).ShadowsOn);
        // The limit is 0.9 * 8.33 = 7.497 ms, which lies between 7.4 and 7.6.
        Assert.True(Feed(Enumerable.Repeat(7.4, 40), out _).ShadowsOn);
    }
}
