namespace BoxedBuilds.Runtime;

/// <summary>How an <see cref="AnimatorCondition"/> compares its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A bool parameter is true.</summary>
    IsTrue,
    /// <summary>A bool parameter is false.</summary>
    IsFalse,
    /// <summary>A float parameter is strictly greater than the threshold.</summary>
    Greater,
    /// <summary>A float parameter is strictly less than the threshold.</summary>
    Less,
}

/// <summary>One test on a parameter that a transition needs.</summary>
/// <param name="ParameterIndex">Index into the graph's parameters.</param>
/// <param name="Mode">The comparison.</param>
/// <param name="Threshold">For <see cref="AnimatorConditionMode.Greater"/> and <see cref="AnimatorConditionMode.Less"/>.</param>
public readonly record struct AnimatorCondition(int ParameterIndex, AnimatorConditionMode Mode, float Threshold);

/// <summary>A move from one state (or from any state) to another when its conditions hold and its exit time has come.</summary>
/// <remarks>
/// A transition needs at least one condition or an exit time. All conditions must hold. The exit time is a
/// normalized time of the source state (1 = the clip's end; loops count, so 1.5 is half-way through the
/// second pass); from then on the transition may fire. Crossing it within a frame ends the source state
/// exactly there: the rest of the frame's time goes to the next state. <see cref="Duration"/> is kept as
/// authored, but states switch at once: no two clips are ever blended.
/// </remarks>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorGraph graph, AnimatorState? from, AnimatorState to)
    {
        Graph = graph;
        From = from;
        To = to;
    }

    public AnimatorGraph Graph { get; }

    /// <summary>The source state; null for a transition from any state.</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>Normalized time of the source state from which the transition may fire, or null for none.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>Authored blend length in seconds; the switch itself is instant.</summary>
    public float Duration { get; private set; }

    /// <summary>Needs the bool parameter <paramref name="parameter"/> to equal <paramref name="value"/>.</summary>
    public AnimatorTransition When(string parameter, bool value) =>
        AddCondition(parameter, AnimatorParameterType.Bool, value ? AnimatorConditionMode.IsTrue : AnimatorConditionMode.IsFalse, 0f);

    /// <summary>Needs the float parameter <paramref name="parameter"/> to be greater than <paramref name="threshold"/>.</summary>
    public AnimatorTransition WhenGreater(string parameter, float threshold) =>
        AddCondition(parameter, AnimatorParameterType.Float, AnimatorConditionMode.Greater, threshold);

    /// <summary>Needs the float parameter <paramref name="parameter"/> to be less than <paramref name="threshold"/>.</summary>
    public AnimatorTransition WhenLess(string parameter, float threshold) =>
        AddCondition(parameter, AnimatorParameterType.Float, AnimatorConditionMode.Less, threshold);

    /// <summary>Lets the transition fire only once the source state has reached <paramref name="normalizedTime"/>.</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        Graph.RequireUnsealed();
        if (From is null) throw new InvalidOperationException($"Graph '{Graph.Name}': a transition from any state into '{To.Name}' cannot have an exit time.");
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f)
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), $"Graph '{Graph.Name}', {this}: exit time {normalizedTime} must be a finite normalized time, 0 or more.");
        ExitTime = normalizedTime;
        return this;
    }

    /// <summary>Records an authored blend length (seconds); the runtime switches states at once.</summary>
    public AnimatorTransition WithDuration(float seconds)
    {
        Graph.RequireUnsealed();
        if (!float.IsFinite(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), $"Graph '{Graph.Name}', {this}: duration {seconds} must be finite, 0 or more.");
        Duration = seconds;
        return this;
    }

    internal bool ConditionsHold(float[] values)
    {
        var conditions = _conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            float v = values[c.ParameterIndex];
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.IsTrue => v != 0f,
                AnimatorConditionMode.IsFalse => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                _ => v < c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    internal void Validate()
    {
        if (_conditions.Count == 0 && ExitTime is null)
            throw new InvalidOperationException($"Graph '{Graph.Name}', {this}: a transition needs a condition or an exit time, or it would fire every frame.");
    }

    private AnimatorTransition AddCondition(string parameter, AnimatorParameterType type, AnimatorConditionMode mode, float threshold)
    {
        Graph.RequireUnsealed();
        if (!float.IsFinite(threshold)) throw new ArgumentOutOfRangeException(nameof(threshold), $"Graph '{Graph.Name}', {this}: threshold {threshold} is not finite.");
        var p = Graph.Require(parameter, type, $"the transition {From?.Name ?? "(any state)"} -> {To.Name}");
        _conditions.Add(new AnimatorCondition(p.Index, mode, threshold));
        return this;
    }

    public override string ToString() => $"transition {From?.Name ?? "(any state)"} -> {To.Name}";
}
