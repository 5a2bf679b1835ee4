/*
 * Checks Easing.Evaluate against known values, at and beyond the ends of its range, and with an
 * undefined ease. For example, the out-quadratic curve at 0.25 gives 1 − 0.75² = 0.4375. The back
 * curves leave the 0 to 1 range on the way, so callers cannot assume that eased values stay within
 * it.
 */
namespace BoxedBuilds.Runtime.Tests;

public class EasingTests
{
    // Values worked out by hand from the curves' formulas.
    [Theory]
    [InlineData(Ease.Linear, 0.25, 0.25)]
    [InlineData(Ease.InQuad, 0.5, 0.25)]
    [InlineData(Ease.OutQuad, 0.5, 0.75)]
    [InlineData(Ease.OutQuad, 0.25, 0.4375)]
    [InlineData(Ease.InOutQuad, 0.25, 0.125)]
    [InlineData(Ease.InOutQuad, 0.75, 0.875)]
    [InlineData(Ease.InCubic, 0.5, 0.125)]
    [InlineData(Ease.OutCubic, 0.5, 0.875)]
    [InlineData(Ease.InOutCubic, 0.25, 0.0625)]
    [InlineData(Ease.InOutCubic, 0.75, 0.9375)]
    [InlineData(Ease.InSine, 0.5, 0.2928932)]
    [InlineData(Ease.OutSine, 0.5, 0.7071068)]
    [InlineData(Ease.InOutSine, 0.25, 0.1464466)]
    [InlineData(Ease.InOutSine, 0.5, 0.5)]
    [InlineData(Ease.InBack, 0.5, -0.0876975)]
    [InlineData(Ease.OutBack, 0.5, 1.0876975)]
    [InlineData(Ease.InOutBack, 0.25, -0.0996818)]
    [InlineData(Ease.InOutBack, 0.5, 0.5)]
    public void CurvesAtKnownPoints(Ease ease, double t, double expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-6);

    /// <summary>
    /// Reads the cases from the enum, so a newly added ease gets the end-point checks without an
    /// edit here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryCurveStartsAtZeroEndsAtOneAndClampsOutsideTheRange(Ease ease)
    {
        // These comparisons have no tolerance: a curve that ends merely close to 0 or 1 fails,
        // which matters to tweens that must land exactly on their target.
        Assert.Equal(0.0, Easing.Evaluate(ease, 0.0));
        Assert.Equal(1.0, Easing.Evaluate(ease, 1.0));
        Assert.Equal(0.0, Easing.Evaluate(ease, -0.5));
        Assert.Equal(1.0, Easing.Evaluate(ease, 1.5));
    }

    [Fact]
    public void AnUnknownEaseIsRejected() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Easing.Evaluate((Ease)99, 0.5));
}
