/*
 * Checks two tools of the fixture's Scene: a queue of marked moments, whose names are cleaned for
 * use as file names, and a set of named integer counters.
 */
namespace BoxedBuilds.Runtime.Tests;

public sealed class MomentsAndCountersTests : SceneFixture
{
    /// <summary>
    /// Each unsafe character becomes its own hyphen, so ": " gives two. Outer blanks are trimmed
    /// rather than replaced, and an empty name falls back to "moment".
    /// </summary>
    [Theory]
    [InlineData("box-opened", "box-opened")]
    [InlineData("Level 1/2: done!", "Level-1-2--done-")]
    [InlineData("  padded  ", "padded")]
    [InlineData("", "moment")]
    [InlineData("ünïcode_ok", "-n-code_ok")]
    public void MomentNamesBecomeSafeFileNames(string name, string clean) => Assert.Equal(clean, Moments.Clean(name));

    [Fact]
    public void MomentsAreTakenInTheOrderTheyWereMarked()
    {
        Scene.Moments.Mark("first");
        Scene.Moments.Mark("second one");
        Assert.True(Scene.Moments.TryTake(out var a));
        Assert.True(Scene.Moments.TryTake(out var b));
        Assert.False(Scene.Moments.TryTake(out _));
        Assert.Equal(("first", "second-one"), (a, b));
        // Taking empties the queue but leaves this count alone.
        Assert.Equal(2, Scene.Moments.MarkedCount);
    }

    [Fact]
    public void CountersAddUpAndSetAndSnapshotSortedByName()
    {
        Scene.Counters.Increment("pieces");
        Scene.Counters.Increment("pieces", 4);
        Scene.Counters.Set("boxes", 2);
        Assert.Equal(5, Scene.Counters.Get("pieces"));
        Assert.Equal(0, Scene.Counters.Get("never"));
        Assert.Equal(["boxes", "pieces"], Scene.Counters.Snapshot().Keys);
        Assert.Throws<ArgumentException>(() => Scene.Counters.Increment(" "));
    }
}
