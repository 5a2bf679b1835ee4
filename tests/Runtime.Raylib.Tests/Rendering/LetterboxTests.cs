/*
 * Checks the fitting of a 9:16 box into a window, given as offset and size in whole pixels, and
 * the mapping of window points into that box.
 */
using System.Numerics;
using BoxedBuilds.Runtime.Raylib;

namespace BoxedBuilds.Runtime.Raylib.Tests;

public sealed class LetterboxTests
{
    /// <summary>
    /// At 1920 x 1080 the width 1080 * 9 / 16 = 607.5 rounds to 608, leaving (1920 - 608) / 2 = 656
    /// on each side. An empty window still gives a 1 x 1 box, so the size never reaches zero here.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // exact aspect
    [InlineData(1080, 960, 270, 0, 540, 960)]  // too wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]  // too tall: bars above and below
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    [InlineData(0, 0, 0, 0, 1, 1)]
    public void FitsTheLargestPortraitBoxCentred(int w, int h, int x, int y, int bw, int bh) =>
        Assert.Equal(new Letterbox(x, y, bw, bh), Letterbox.Fit(w, h, 9f / 16f));

    [Fact]
    public void WindowPointsMapIntoTheViewport()
    {
        var box = Letterbox.Fit(1080, 960, 9f / 16f);
        Assert.Equal(new Vector2(0, 0), box.ToViewport(new Vector2(270, 0)));
        Assert.Equal(new Vector2(539, 959), box.ToViewport(new Vector2(809, 959)));
        Assert.True(box.Contains(new Vector2(270, 0)));
        Assert.False(box.Contains(new Vector2(269, 10)));
        // The right edge is exclusive: 270 + 540 = 810 is already in the bar, while 809 maps to
        // the last column, 539.
        Assert.False(box.Contains(new Vector2(810, 10)));
    }
}
