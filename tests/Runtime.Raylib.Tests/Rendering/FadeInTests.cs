/*
 * Pins the opacity of the fade-in cover at fixed times, including before the start, past the end
 * and with zero duration.
 */
using BoxedBuilds.Runtime.Raylib;

namespace BoxedBuilds.Runtime.Raylib.Tests;

public sealed class FadeInTests
{
    /// <summary>
    /// The curve is a smoothstep, not a line: 0.1 of 0.4 s gives t = 0.25, and 1 - (3t² - 2t³) =
    /// 0.84375.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.4f, 1f)]
    [InlineData(-1.0, 0.4f, 1f)]
    [InlineData(0.2, 0.4f, 0.5f)]
    [InlineData(0.1, 0.4f, 0.84375f)]
    [InlineData(0.4, 0.4f, 0f)]
    [InlineData(3.0, 0.4f, 0f)]
    [InlineData(0.0, 0f, 0f)]
    public void TheCoverStartsBlackAndIsGoneAfterItsTime(double elapsed, float seconds, float cover) =>
        Assert.Equal(cover, FadeIn.Cover(elapsed, seconds), 4);
}
