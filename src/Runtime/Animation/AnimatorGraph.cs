namespace BoxedBuilds.Runtime;

/// <summary>The kind of an animator parameter.</summary>
public enum AnimatorParameterType
{
    Bool,
    Float,
}

/// <summary>A named value that game code sets and transitions read.</summary>
/// <param name="Name">Exact, case-sensitive.</param>
/// <param name="Type">Bool or float.</param>
/// <param name="DefaultValue">The value after creation and <see cref="Animator.Reset"/>; bools store 0 or 1.</param>
/// <param name="Index">Position among the graph's parameters.</param>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue, int Index)
{
    public bool DefaultBool => DefaultValue != 0f;
}

/// <summary>An animation state machine: parameters, states with clips, transitions and a default state.</summary>
/// <remarks>
/// An authored asset shared by reference by every animator that plays it (cloning keeps the reference);
/// each animator keeps its own parameter values and current state. Authoring happens before use: the first
/// animator to play the graph seals it, together with its clips, and further changes throw. Transitions
/// out of "any state" are checked before those of the current state, each list in the order it was authored.
/// </remarks>
public sealed class AnimatorGraph
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<string, AnimatorParameter> _parametersByName = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyStateTransitions = new();
    private AnimatorState? _defaultState;

    public AnimatorGraph(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Transitions that may leave whichever state is current (never into the current state itself).</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyStateTransitions;

    /// <summary>Where an animator starts and where <see cref="Animator.Reset"/> returns; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => _defaultState;
        set
        {
            RequireUnsealed();
            if (value is not null && value.Graph != this)
                throw new ArgumentException($"State '{value.Name}' belongs to graph '{value.Graph.Name}', not '{Name}'.", nameof(value));
            _defaultState = value;
        }
    }

    /// <summary>True once an animator plays the graph; it can no longer be changed.</summary>
    public bool IsSealed { get; private set; }

    public AnimatorGraph AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);

    public AnimatorGraph AddFloat(string name, float defaultValue = 0f)
    {
        if (!float.IsFinite(defaultValue)) throw new ArgumentOutOfRangeException(nameof(defaultValue), $"Graph '{Name}': float '{name}' needs a finite default, not {defaultValue}.");
        return AddParameter(name, AnimatorParameterType.Float, defaultValue);
    }

    /// <summary>Adds a state that plays <paramref name="clip"/> (null: an empty state, finished as soon as it starts).</summary>
    /// <param name="name">Unique within the graph; what <see cref="Animator.CurrentStateName"/> reports.</param>
    /// <param name="clip">The motion, shared by reference.</param>
    /// <param name="speed">Playback rate of the clip, 0 or more.</param>
    /// <param name="speedParameter">A float parameter that multiplies <paramref name="speed"/>, or null.</param>
    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f, string? speedParameter = null)
    {
        RequireUnsealed();
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(speed) || speed < 0f)
            throw new ArgumentOutOfRangeException(nameof(speed), $"Graph '{Name}', state '{name}': speed {speed} must be a finite number, 0 or more.");
        if (FindState(name) is not null) throw new InvalidOperationException($"Graph '{Name}' already has a state '{name}'.");
        int multiplier = -1;
        if (speedParameter is not null) multiplier = Require(speedParameter, AnimatorParameterType.Float, $"the speed of state '{name}'").Index;
        var state = new AnimatorState(this, name, clip, speed, multiplier, _states.Count);
        _states.Add(state);
        _defaultState ??= state;
        return state;
    }

    /// <summary>A transition from <paramref name="from"/> to <paramref name="to"/>; give it conditions and/or an exit time.</summary>
    public AnimatorTransition AddTransition(AnimatorState from, AnimatorState to)
    {
        RequireOwn(from);
        RequireOwn(to);
        var transition = new AnimatorTransition(this, from, to);
        from.AddTransition(transition);
        return transition;
    }

    /// <summary>A transition into <paramref name="to"/> from whichever other state is current.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState to)
    {
        RequireOwn(to);
        var transition = new AnimatorTransition(this, null, to);
        _anyStateTransitions.Add(transition);
        return transition;
    }

    /// <summary>The state with this exact name, or null.</summary>
    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
            if (string.Equals(s.Name, name, StringComparison.Ordinal)) return s;
        return null;
    }

    /// <summary>The parameter with this exact name, or null.</summary>
    public AnimatorParameter? FindParameter(string name) => _parametersByName.GetValueOrDefault(name);

    internal AnimatorParameter Require(string name, AnimatorParameterType type, string usedBy)
    {
        if (!_parametersByName.TryGetValue(name, out var p))
            throw new ArgumentException($"Graph '{Name}': {usedBy} names parameter '{name}', which is not declared; declare parameters before using them.");
        if (p.Type != type)
            throw new ArgumentException($"Graph '{Name}': {usedBy} needs a {type.ToString().ToLowerInvariant()} parameter, but '{name}' is a {p.Type.ToString().ToLowerInvariant()}.");
        return p;
    }

    internal void Seal()
    {
        if (IsSealed) return;
        if (_defaultState is null) throw new InvalidOperationException($"Graph '{Name}' has no states; an animator needs at least one.");
        foreach (var s in _states)
        {
            foreach (var t in s.Transitions) t.Validate();
            s.Clip?.Seal();
        }
        foreach (var t in _anyStateTransitions) t.Validate();
        IsSealed = true;
    }

    internal void RequireUnsealed()
    {
        if (IsSealed) throw new InvalidOperationException($"Graph '{Name}' is in use by an animator; author graphs before they are played.");
    }

    private AnimatorGraph AddParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        RequireUnsealed();
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_parametersByName.ContainsKey(name)) throw new InvalidOperationException($"Graph '{Name}' already has a parameter '{name}'.");
        var p = new AnimatorParameter(name, type, defaultValue, _parameters.Count);
        _parameters.Add(p);
        _parametersByName.Add(name, p);
        return this;
    }

    private void RequireOwn(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.Graph != this) throw new ArgumentException($"State '{state.Name}' belongs to graph '{state.Graph.Name}', not '{Name}'.");
    }

    public override string ToString() => $"AnimatorGraph({Name})";
}
