namespace BoxedBuilds.Runtime;

/// <summary>Chainable settings of a tween or timeline; each returns the same handle, keeping its type.</summary>
/// <remarks>
/// Delay, loops and relative values are set before the tween starts (and before it joins a timeline); ease and
/// callbacks at any time. Setting a callback replaces the previous one; null removes it.
/// </remarks>
public static class TweenOptions
{
    /// <summary>The curve of each loop (of a timeline: over its whole length).</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.ConfigureEase(ease);
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> of game time before starting; the start value is read after the wait.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.ConfigureDelay(seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> times in all (-1: for ever) in the given manner.</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.ConfigureLoops(count, type);
        return tween;
    }

    /// <summary>Treats the end value as an offset from the start value (for rotations: a further turn).</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.ConfigureRelative(relative);
        return tween;
    }

    /// <summary>Called when the tween starts, after its delay (again after each <see cref="Tween.Restart"/>).</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.ConfigureOnStart(callback);
        return tween;
    }

    /// <summary>Called in the tween update of the frame in which the tween ends, or by <see cref="Tween.Kill"/> with completion.</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.ConfigureOnComplete(callback);
        return tween;
    }
}
