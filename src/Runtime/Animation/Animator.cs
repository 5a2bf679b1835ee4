using System.Numerics;

namespace BoxedBuilds.Runtime;

/// <summary>Plays an <see cref="AnimatorGraph"/> on this object's descendants: its own parameter values, current state and pose.</summary>
/// <remarks>
/// <para>
/// Advanced by the <see cref="AnimationSystem"/> once per frame on scaled game time, after the tweens. Per
/// frame: transitions whose conditions hold are taken first; then the current state's clip advances by the
/// frame's time times <see cref="Speed"/>, the state's speed and its speed parameter. An exit-time
/// transition ends the state at exactly its exit time and hands the remaining time to the next state, so
/// coarse frames give the same states and events as fine ones. The pose is written before the events of
/// the same stretch of time are called, so an event that resets or replays the animator has the last word.
/// </para>
/// <para>
/// Tracks resolve their child paths when the animator is created (once more on the first frame for paths
/// that were missing). The pose every animated property had then is what <see cref="Reset"/> restores.
/// Properties that the current state does not animate keep whatever value they have. Parameters, state and
/// pose are run-time state: a clone starts afresh from the graph's defaults. An animator given its graph
/// during a frame shows the default state's first pose in that frame and starts moving in the next.
/// </para>
/// <para>
/// An event calls its method on every live component of the animator's own object that has it, enabled
/// or not, like a message; the lookup is made once per component type and method name.
/// </para>
/// </remarks>
public sealed partial class Animator : Behaviour
{
    /// <summary>More transitions than this in one frame means the graph bounces between states; the rest of the frame is dropped.</summary>
    private const int MaxTransitionsPerFrame = 16;

    [Stored] private AnimatorGraph? _graph;
    [Stored] private float _speed = 1f;

    private AnimatorGraph? _bound;
    private float[] _values = [];
    private AnimatorState? _current;
    private double _time;
    private int _eventCursor;
    private long _pass;
    private Transform?[][] _targets = [];
    private PoseRecord[] _pose = [];
    private bool _retryMissing;
    private long _boundFrame = -1;
    private bool _interrupted;
    private HashSet<(Warning Kind, string Name)>? _warned;
    private AnimationSystem? _system;

    [Flags]
    private enum PoseParts
    {
        None = 0,
        Position = 1,
        Rotation = 2,
        Scale = 4,
        Active = 8,
    }

    private enum Warning
    {
        NoGraph,
        NotLive,
        UnknownState,
        UnknownParameter,
        WrongType,
        MissingPath,
        NoReceiver,
        NegativeRate,
        TransitionLoop,
    }

    private struct PoseRecord
    {
        public Transform Target;
        public PoseParts Parts;
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Scale;
        public bool Active;
    }

    /// <summary>The graph played; shared with every animator that plays it. Setting it on a live animator starts it afresh.</summary>
    public AnimatorGraph? Graph
    {
        get => _graph;
        set
        {
            _graph = value;
            if (Created && !IsDestroyed) Bind();
        }
    }

    /// <summary>Playback speed of the whole animator; 0 freezes it where it is. Kept across <see cref="Reset"/>.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), $"{this}: speed {value} must be a finite number, 0 or more.");
            _speed = value;
        }
    }

    /// <summary>Name of the current state of layer 0; empty without a playable graph.</summary>
    public string CurrentStateName => _current?.Name ?? string.Empty;

    /// <summary>The current state, or null without a playable graph.</summary>
    public AnimatorState? CurrentState => _current;

    /// <summary>Time in the current state over its clip's length (1 = one full pass; it keeps growing, loops included).</summary>
    /// <remarks>An empty or zero-length state reports 1: it is finished as soon as it starts.</remarks>
    public float NormalizedTime
    {
        get
        {
            if (_current is null) return 0f;
            float length = _current.Length;
            return length > 0f ? (float)(_time / length) : 1f;
        }
    }

    public void SetBool(string name, bool value)
    {
        int i = ParameterIndex(name, AnimatorParameterType.Bool);
        if (i >= 0) _values[i] = value ? 1f : 0f;
    }

    public bool GetBool(string name)
    {
        int i = ParameterIndex(name, AnimatorParameterType.Bool);
        return i >= 0 && _values[i] != 0f;
    }

    public void SetFloat(string name, float value)
    {
        int i = ParameterIndex(name, AnimatorParameterType.Float);
        if (i < 0) return;
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"Animator on '{SceneObject.Name}': float '{name}' cannot be {value}.");
        _values[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = ParameterIndex(name, AnimatorParameterType.Float);
        return i >= 0 ? _values[i] : 0f;
    }

    /// <summary>Starts the state named <paramref name="stateName"/> from its beginning; its pose shows from the next animation step.</summary>
    /// <remarks>An unknown name is a content error: it is logged once and nothing changes.</remarks>
    public void Play(string stateName)
    {
        if (!EnsureBound()) return;
        var state = _bound!.FindState(stateName);
        if (state is null)
        {
            if (FirstWarning(Warning.UnknownState, stateName)) Scene.Log.Warning($"Animator on '{SceneObject.Name}': graph '{_bound.Name}' has no state '{stateName}'; Play ignored.");
            return;
        }
        Enter(state);
        _interrupted = true;
    }

    /// <summary>Back to the default state, every parameter to its default and every animated property to its pose at creation.</summary>
    public void Reset()
    {
        if (!EnsureBound()) return;
        var parameters = _bound!.Parameters;
        for (int i = 0; i < parameters.Count; i++) _values[i] = parameters[i].DefaultValue;
        RestorePose();
        Enter(_bound.DefaultState!);
        _interrupted = true;
    }

    protected internal override void OnCreate()
    {
        _system = Scene.GetSystem<AnimationSystem>();
        _system.Register(this);
        if (_graph is not null) Bind();
    }

    private void Bind()
    {
        _bound = null;
        _current = null;
        _targets = [];
        _pose = [];
        _interrupted = true;
        var graph = _graph;
        if (graph is null) return;
        graph.Seal();

        var parameters = graph.Parameters;
        _values = new float[parameters.Count];
        for (int i = 0; i < parameters.Count; i++) _values[i] = parameters[i].DefaultValue;

        var states = graph.States;
        _targets = new Transform?[states.Count][];
        var poseIndex = new Dictionary<Transform, int>();
        var pose = new List<PoseRecord>();
        _retryMissing = false;
        for (int s = 0; s < states.Count; s++)
        {
            var tracks = states[s].Clip?.Tracks;
            var targets = new Transform?[tracks?.Count ?? 0];
            for (int k = 0; k < targets.Length; k++)
            {
                var track = tracks![k];
                var target = Resolve(track.Path);
                targets[k] = target;
                if (target is null) { _retryMissing = true; continue; }
                Record(target, track.Property, poseIndex, pose);
            }
            _targets[s] = targets;
        }
        _pose = pose.ToArray();
        _bound = graph;
        _boundFrame = Scene.Time.FrameCount;
        Enter(graph.DefaultState!);
    }

    /// <summary>Paths that did not resolve at creation get one more try on the first frame, then a warning.</summary>
    private void RetryMissingTargets()
    {
        _retryMissing = false;
        var poseIndex = new Dictionary<Transform, int>();
        for (int i = 0; i < _pose.Length; i++) poseIndex[_pose[i].Target] = i;
        var pose = new List<PoseRecord>(_pose);
        var states = _bound!.States;
        for (int s = 0; s < states.Count; s++)
        {
            var targets = _targets[s];
            for (int k = 0; k < targets.Length; k++)
            {
                if (targets[k] is not null) continue;
                var track = states[s].Clip!.Tracks[k];
                var target = Resolve(track.Path);
                if (target is null)
                {
                    if (FirstWarning(Warning.MissingPath, track.Path)) Scene.Log.Warning($"Animator on '{SceneObject.Name}': clip '{states[s].Clip!.Name}' animates '{track.Path}', which is not a descendant; that track is skipped.");
                    continue;
                }
                targets[k] = target;
                Record(target, track.Property, poseIndex, pose);
            }
        }
        _pose = pose.ToArray();
    }

    private Transform? Resolve(string path)
    {
        var t = Transform;
        if (path.Length == 0) return t;
        Transform? current = t;
        foreach (var name in path.Split('/'))
        {
            current = current.Find(name);
            if (current is null) return null;
        }
        return current;
    }

    private static void Record(Transform target, AnimatedProperty property, Dictionary<Transform, int> index, List<PoseRecord> pose)
    {
        if (!index.TryGetValue(target, out int i))
        {
            i = pose.Count;
            index.Add(target, i);
            pose.Add(new PoseRecord
            {
                Target = target,
                Position = target.LocalPosition,
                Rotation = target.LocalRotation,
                Scale = target.LocalScale,
                Active = target.SceneObject.ActiveSelf,
            });
        }
        var r = pose[i];
        r.Parts |= property switch
        {
            AnimatedProperty.Position => PoseParts.Position,
            AnimatedProperty.Rotation => PoseParts.Rotation,
            AnimatedProperty.Scale => PoseParts.Scale,
            _ => PoseParts.Active,
        };
        pose[i] = r;
    }

    private void RestorePose()
    {
        for (int i = 0; i < _pose.Length; i++)
        {
            ref var r = ref _pose[i];
            var t = r.Target;
            if (t.SceneObject.IsDestroyed) continue;
            if ((r.Parts & PoseParts.Position) != 0) t.LocalPosition = r.Position;
            if ((r.Parts & PoseParts.Rotation) != 0) t.LocalRotation = r.Rotation;
            if ((r.Parts & PoseParts.Scale) != 0) t.LocalScale = r.Scale;
            if ((r.Parts & PoseParts.Active) != 0) t.SceneObject.SetActive(r.Active);
        }
    }

    private bool EnsureBound()
    {
        if (_bound is not null) return true;
        if (_graph is null)
        {
            if (FirstWarning(Warning.NoGraph, string.Empty)) Scene.Log.Warning($"Animator on '{SceneObject.Name}' has no graph; the call is ignored.");
        }
        else if (FirstWarning(Warning.NotLive, string.Empty)) Scene.Log.Warning($"Animator on '{SceneObject.Name}' is not created yet (or is on a template); the call is ignored.");
        return false;
    }

    private int ParameterIndex(string name, AnimatorParameterType type)
    {
        if (!EnsureBound()) return -1;
        var p = _bound!.FindParameter(name);
        if (p is null)
        {
            if (FirstWarning(Warning.UnknownParameter, name)) Scene.Log.Warning($"Animator on '{SceneObject.Name}': graph '{_bound.Name}' has no parameter '{name}'; the call is ignored.");
            return -1;
        }
        if (p.Type != type)
        {
            if (FirstWarning(Warning.WrongType, name)) Scene.Log.Warning($"Animator on '{SceneObject.Name}': parameter '{name}' of graph '{_bound.Name}' is a {p.Type.ToString().ToLowerInvariant()}, not a {type.ToString().ToLowerInvariant()}; the call is ignored.");
            return -1;
        }
        return p.Index;
    }

    /// <summary>True the first time this animator meets this content error; the caller then logs it.</summary>
    private bool FirstWarning(Warning kind, string name)
    {
        _warned ??= new HashSet<(Warning, string)>();
        return _warned.Add((kind, name));
    }
}
