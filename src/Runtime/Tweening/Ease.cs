namespace BoxedBuilds.Runtime;

/// <summary>The shape of a tween's progress over its duration; see <see cref="Easing.Evaluate(Ease, double)"/>.</summary>
public enum Ease
{
    /// <summary>Constant speed.</summary>
    Linear,
    /// <summary>Starts slow, accelerates (t²).</summary>
    InQuad,
    /// <summary>Starts fast, decelerates; the default ease of tweens.</summary>
    OutQuad,
    /// <summary>Slow at both ends, quadratic.</summary>
    InOutQuad,
    /// <summary>Starts slow, accelerates (t³).</summary>
    InCubic,
    /// <summary>Starts fast, decelerates, cubic.</summary>
    OutCubic,
    /// <summary>Slow at both ends, cubic.</summary>
    InOutCubic,
    /// <summary>Starts slow along a quarter sine wave.</summary>
    InSine,
    /// <summary>Decelerates along a quarter sine wave.</summary>
    OutSine,
    /// <summary>Slow at both ends along a half cosine wave.</summary>
    InOutSine,
    /// <summary>Pulls back a little before moving forward.</summary>
    InBack,
    /// <summary>Overshoots the end a little, then settles on it.</summary>
    OutBack,
    /// <summary>Pulls back at the start and overshoots at the end.</summary>
    InOutBack,
}
