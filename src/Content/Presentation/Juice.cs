namespace BoxedBuilds.Content;

/// <summary>The curves the presentation moves by.</summary>
internal static class Juice
{
    /// <summary>A pop: from 0 at <paramref name="t"/> = 0 past 1 and back to rest at 1, held at 1 after.</summary>
    public static float PopIn(float t)
    {
        if (t >= 1f) return 1f;
        if (t <= 0f) return 0f;
        // Out-back: overshoots by about 10 % before it settles.
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }

    /// <summary>Smooth step from 0 to 1 over [0, 1].</summary>
    public static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
