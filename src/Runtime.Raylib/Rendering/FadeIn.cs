namespace BoxedBuilds.Runtime.Raylib;

/// <summary>How much black covers the picture while the window fades in.</summary>
internal static class FadeIn
{
    /// <summary>Opacity of the black cover, 1 at the start down to 0 once <paramref name="seconds"/> have passed.</summary>
    /// <remarks>Eased (smoothstep) so the picture neither pops in nor lingers dark; a duration of 0 or less never covers.</remarks>
    public static float Cover(double elapsed, float seconds)
    {
        if (seconds <= 0f || elapsed >= seconds) return 0f;
        float t = (float)Math.Max(elapsed, 0.0) / seconds;
        return 1f - t * t * (3f - 2f * t);
    }
}
