namespace BoxedBuilds.Runtime;

/// <summary>A state of an <see cref="AnimatorGraph"/>: a clip played at a speed, and the transitions out of it.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();

    internal AnimatorState(AnimatorGraph graph, string name, AnimationClip? clip, float speed, int speedParameterIndex, int index)
    {
        Graph = graph;
        Name = name;
        Clip = clip;
        Speed = speed;
        SpeedParameterIndex = speedParameterIndex;
        Index = index;
    }

    public AnimatorGraph Graph { get; }
    public string Name { get; }

    /// <summary>The motion; null for an empty state, which holds the pose and counts as finished at once.</summary>
    public AnimationClip? Clip { get; }

    /// <summary>Playback rate of the clip.</summary>
    public float Speed { get; }

    /// <summary>The float parameter that multiplies <see cref="Speed"/>, or null.</summary>
    public AnimatorParameter? SpeedParameter => SpeedParameterIndex < 0 ? null : Graph.Parameters[SpeedParameterIndex];

    /// <summary>Transitions out of this state, in the order they are checked.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    internal int SpeedParameterIndex { get; }
    internal int Index { get; }

    /// <summary>Clip length in seconds; 0 for an empty state.</summary>
    internal float Length => Clip?.Length ?? 0f;

    internal bool Loops => Clip?.Loop ?? false;

    internal void AddTransition(AnimatorTransition t)
    {
        Graph.RequireUnsealed();
        _transitions.Add(t);
    }

    public override string ToString() => $"AnimatorState({Name})";
}
