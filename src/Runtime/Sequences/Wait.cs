namespace BoxedBuilds.Runtime;

/// <summary>What a sequence waits for when it yields. Yielding <c>null</c> waits for the next frame.</summary>
/// <remarks>A wait never ends in the frame in which it was yielded, so <c>Wait.Seconds(0)</c> means "next frame".</remarks>
public sealed class Wait
{
    internal enum Kind { GameSeconds, RealSeconds, Until, While }

    private Wait(Kind kind, float seconds, Func<bool>? condition)
    {
        WaitKind = kind;
        Duration = seconds;
        Condition = condition;
    }

    internal Kind WaitKind { get; }
    internal float Duration { get; }
    internal Func<bool>? Condition { get; }

    /// <summary>Seconds of scaled game time; frozen while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new(Kind.GameSeconds, seconds, null);

    /// <summary>Seconds of real time; runs on while the game is frozen.</summary>
    public static Wait RealSeconds(float seconds) => new(Kind.RealSeconds, seconds, null);

    /// <summary>Until the condition holds; it is tested once per frame, from the next frame on.</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, 0f, condition ?? throw new ArgumentNullException(nameof(condition)));

    /// <summary>While the condition holds; tested once per frame, from the next frame on.</summary>
    public static Wait While(Func<bool> condition) => new(Kind.While, 0f, condition ?? throw new ArgumentNullException(nameof(condition)));
}
