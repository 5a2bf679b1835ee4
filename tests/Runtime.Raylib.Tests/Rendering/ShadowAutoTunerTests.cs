/*
 * Checks the one-time choice between full and near shadows from measured frame times. Feed plays a
 * list of frame times into a tuner built by New, which skips the first frames, collects a sample
 * and compares its median with the budget less headroom. A time limit forces the decision when
 * frames come too slowly to fill the sample. The result then stands until Restart.
 */
using BoxedBuilds.Runtime.Raylib;

namespace BoxedBuilds.Runtime.Raylib.Tests;

public sealed class ShadowAutoTunerTests
{
    private const double Budget = 8.33;

    /// <summary>Feeds frame times, each frame <paramref name="frameSeconds"/> after the last; the index of the frame that decided, or -1.</summary>
    private static int Feed(ShadowAutoTuner tuner, IEnumerable<double> frames, double frameSeconds = 1.0 / 120)
    {
        int i = 0, decidedAt = -1;
        foreach (var ms in frames)
        {
            // AddFrame returns true on the deciding frame. The clock starts at zero in each Feed
            // call, whatever was fed before.
            if (tuner.AddFrame(ms, Budget, i * frameSeconds)) decidedAt = i;
            i++;
        }
        return decidedAt;
    }

    private static ShadowAutoTuner New() => new(skipFrames: 3, enoughFrames: 20, decideBySeconds: 1.0, headroom: 0.9);

    /// <summary>
    /// The limit is 8.33 * 0.9 = 7.497 ms, so 7.4 passes and 7.6 does not.
    /// </summary>
    [Theory]
    [InlineData(7.0, true)]
    [InlineData(7.4, true)]
    [InlineData(7.6, false)] // fits 8.33 ms but not 90 % of it
    [InlineData(30.0, false)]
    public void The_median_of_the_first_frames_against_the_budget_less_headroom_decides(double ms, bool full)
    {
        var tuner = New();
        int decidedAt = Feed(tuner, Enumerable.Repeat(ms, 200));
        // Three skipped and twenty measured frames make index 22 the deciding one.
        Assert.Equal(3 + 20 - 1, decidedAt);
        Assert.Equal(full, tuner.FullShadows);
        Assert.Equal(ms, tuner.LastMedianMs);
    }

    [Fact]
    public void A_slow_start_and_a_few_spikes_do_not_decide()
    {
        var tuner = New();
        // The 80 ms frames fall into the skipped three. Of the twenty measured, four are 40 ms
        // spikes, so the median stays at 6 ms; an average would be 12.8 and fail.
        Feed(tuner, Enumerable.Repeat(80.0, 3).Concat(Enumerable.Range(0, 100).Select(i => i % 5 == 0 ? 40.0 : 6.0)));
        Assert.True(tuner.Decided);
        Assert.True(tuner.FullShadows);
    }

    [Fact]
    public void Slow_frames_decide_within_the_first_second_on_what_came_in()
    {
        // Five frames a second: three measured ones by the time the second is over.
        var tuner = New();
        int decidedAt = Feed(tuner, Enumerable.Repeat(200.0, 20), frameSeconds: 0.2);
        // Frame 5 arrives at 5 * 0.2 = 1.0 s, with only frames 3, 4 and 5 measured.
        Assert.Equal(5, decidedAt);
        Assert.False(tuner.FullShadows);
    }

    [Fact]
    public void No_measured_frame_within_the_second_means_near_shadows()
    {
        var tuner = New();
        // Frame 1 comes at 1.5 s, past the limit but still among the skipped frames, so there is
        // no median to judge by.
        Assert.Equal(1, Feed(tuner, Enumerable.Repeat(900.0, 5), frameSeconds: 1.5));
        Assert.False(tuner.FullShadows);
        Assert.Equal(0, tuner.LastMedianMs);
    }

    [Fact]
    public void The_decision_stands_until_restarted_and_then_is_made_anew()
    {
        var tuner = New();
        Feed(tuner, Enumerable.Repeat(12.0, 40));
        Feed(tuner, Enumerable.Repeat(3.0, 40));
        // The 3 ms frames would have earned full shadows, but they came after the decision.
        Assert.False(tuner.FullShadows);

        tuner.Restart();
        Assert.False(tuner.Decided);
        // Full shadows are also the state while undecided, so Decided must be read to tell the two
        // apart.
        Assert.True(tuner.FullShadows);
        Feed(tuner, Enumerable.Repeat(3.0, 40));
        Assert.True(tuner.Decided);
        Assert.True(tuner.FullShadows);
    }
}
