namespace BoxedBuilds.Runtime;

/// <summary>The one table of easing curves: progress in [0, 1] mapped to eased progress.</summary>
/// <remarks>
/// Every curve gives exactly 0 at 0 and 1 at 1; the back curves leave [0, 1] in between. Input outside [0, 1]
/// is clamped, so a curve never extrapolates.
/// </remarks>
public static class Easing
{
    // The usual overshoot constants: about 10 % overshoot for the back curves.
    private const double BackC1 = 1.70158;
    private const double BackC2 = BackC1 * 1.525;
    private const double BackC3 = BackC1 + 1.0;

    /// <summary>Eased progress for <paramref name="t"/> in [0, 1].</summary>
    public static double Evaluate(Ease ease, double t)
    {
        if (t <= 0.0) return 0.0;
        if (t >= 1.0) return 1.0;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2.0 - t);
            case Ease.InOutQuad: return t < 0.5 ? 2.0 * t * t : 1.0 - Square(-2.0 * t + 2.0) / 2.0;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1.0 - Cube(1.0 - t);
            case Ease.InOutCubic: return t < 0.5 ? 4.0 * t * t * t : 1.0 - Cube(-2.0 * t + 2.0) / 2.0;
            case Ease.InSine: return 1.0 - Math.Cos(t * Math.PI / 2.0);
            case Ease.OutSine: return Math.Sin(t * Math.PI / 2.0);
            case Ease.InOutSine: return -(Math.Cos(Math.PI * t) - 1.0) / 2.0;
            case Ease.InBack: return BackC3 * t * t * t - BackC1 * t * t;
            case Ease.OutBack: return 1.0 + BackC3 * Cube(t - 1.0) + BackC1 * Square(t - 1.0);
            case Ease.InOutBack:
                return t < 0.5
                    ? Square(2.0 * t) * ((BackC2 + 1.0) * 2.0 * t - BackC2) / 2.0
                    : (Square(2.0 * t - 2.0) * ((BackC2 + 1.0) * (2.0 * t - 2.0) + BackC2) + 2.0) / 2.0;
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
    }

    /// <summary>Single-precision convenience for <see cref="Evaluate(Ease, double)"/>.</summary>
    public static float Evaluate(Ease ease, float t) => (float)Evaluate(ease, (double)t);

    private static double Square(double x) => x * x;
    private static double Cube(double x) => x * x * x;
}
