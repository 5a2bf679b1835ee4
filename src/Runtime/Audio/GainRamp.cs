namespace BoxedBuilds.Runtime;

/// <summary>A gain that moves to its target in a straight line over <see cref="FadeSeconds"/>, one sample frame at a time.</summary>
/// <remarks>
/// Sound that stops, starts part-way through a clip, is muted or changes volume jumps from one level to another;
/// at a jump the loudspeaker hears a click. Every such change goes through a ramp instead: a full-scale change
/// takes <see cref="FadeSeconds"/>, a smaller one proportionally less. That is short enough to sound at once and
/// long enough to sound smooth.
/// </remarks>
public struct GainRamp
{
    /// <summary>How long a change from silence to full volume (or back) takes.</summary>
    public const float FadeSeconds = 0.005f;

    private float _step;

    /// <summary>A ramp standing at <paramref name="gain"/>, for output at <paramref name="sampleRate"/> frames per second.</summary>
    public GainRamp(float gain, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Current = gain;
        Target = gain;
        _step = 1f / MathF.Max(1f, FadeSeconds * sampleRate);
    }

    /// <summary>The gain of the frame last produced by <see cref="Next"/>.</summary>
    public float Current { get; private set; }

    /// <summary>Where the gain is heading.</summary>
    public float Target { get; set; }

    /// <summary>Whether the gain stands at its target.</summary>
    public readonly bool Settled => Current == Target;

    /// <summary>Jumps to <paramref name="gain"/> at once, for a start where the sound itself begins from silence.</summary>
    public void Jump(float gain)
    {
        Current = gain;
        Target = gain;
    }

    /// <summary>The gain of the next frame.</summary>
    public float Next()
    {
        float c = Current, t = Target;
        if (c < t) Current = c + _step < t ? c + _step : t;
        else if (c > t) Current = c - _step > t ? c - _step : t;
        return Current;
    }
}
