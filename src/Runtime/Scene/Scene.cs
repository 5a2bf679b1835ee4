using System.Numerics;

namespace BoxedBuilds.Runtime;

/// <summary>The live world: root objects, templates, the clock, input, the log and the per-frame systems.</summary>
/// <remarks>
/// One frame (<see cref="Step"/>) always runs in this order:
/// 1. input is sampled, and a press over a visible UI control goes to that control only;
/// 2. <c>OnStart</c> of behaviours created since the last frame;
/// 3. physics advances in fixed steps over the scaled time;
/// 4. pointer events: <c>OnPress</c> on the first collider hit when a press begins, <c>OnDrag</c> while held;
/// 5. <c>OnUpdate</c> of every active, enabled behaviour, in execution order;
/// 6. sequences resume and delayed calls run;
/// 7. tweens advance and fire their callbacks;
/// 8. animators advance and fire their events;
/// 9. the camera rig picks the live view and the main camera takes its pose;
/// 10. late bookkeeping (audio playback positions);
/// 11. deferred destruction.
/// The backend draws after <see cref="Step"/> returns. An exception thrown by game code in any step is logged with
/// its stack trace and ends only the call that threw.
/// </remarks>
public sealed partial class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneSystem>[] _systemsByPhase;
    private readonly Dictionary<Type, SceneSystem> _systems = new();
    private long _creationCounter;

    public Scene(Log? log = null)
    {
        Log = log ?? new Log();
        _systemsByPhase = new List<SceneSystem>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < _systemsByPhase.Length; i++) _systemsByPhase[i] = new List<SceneSystem>();
        Sequences = GetSystem<SequenceRunner>();
    }

    public Time Time { get; } = new();
    public InputState Input { get; } = new();
    public Log Log { get; }
    public TagSet Tags { get; } = new();
    public RendererRegistry Renderers { get; } = new();

    /// <summary>Every created camera, in creation order; see <see cref="Camera.Main"/>.</summary>
    public List<Camera> Cameras { get; } = new();
    public SequenceRunner Sequences { get; }

    /// <summary>Root objects of the live scene, in order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>The per-scene system of type <typeparamref name="T"/>, created on first use.</summary>
    public T GetSystem<T>() where T : SceneSystem, new()
    {
        if (_systems.TryGetValue(typeof(T), out var s)) return (T)s;
        var system = new T();
        _systems.Add(typeof(T), system);
        _systemsByPhase[(int)system.Phase].Add(system);
        system.Attach(this);
        return system;
    }

    /// <summary>The system of type <typeparamref name="T"/> if it exists, without creating it.</summary>
    public T? FindSystem<T>() where T : SceneSystem =>
        _systems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>A new live object, active, at the origin, under <paramref name="parent"/> or at the root.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name, isTemplate: false);
        AddRoot(obj);
        if (parent is not null) obj.Transform.SetParent(parent, keepWorldPose: false);
        return obj;
    }

    /// <summary>A new template: kept outside the live scene and only ever cloned.</summary>
    public SceneObject CreateTemplate(string name, Transform? parent = null)
    {
        if (parent is not null && !parent.SceneObject.IsTemplate)
            throw new InvalidOperationException("A template's parent must be a template.");
        var obj = new SceneObject(this, name, isTemplate: true);
        if (parent is not null) obj.Transform.SetParent(parent, keepWorldPose: false);
        return obj;
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds (see the class remarks for the order).</summary>
    public void Step(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) throw new ArgumentOutOfRangeException(nameof(realDelta), $"Frame length {realDelta} must be a finite number of 0 or more.");
        if (_unplannedTemplateTypes is not null) PlanTemplateTypesAside();
        Time.BeginFrame(realDelta);
        Input.Sample();
        RunSystems(FramePhase.Input);
        RunPendingStarts();
        RunSystems(FramePhase.Start);
        RunSystems(FramePhase.Physics);
        RunSystems(FramePhase.Pointer);
        RunUpdates();
        RunSystems(FramePhase.Update);
        RunSystems(FramePhase.Sequences);
        RunSystems(FramePhase.Tweens);
        RunSystems(FramePhase.Animation);
        RunSystems(FramePhase.Camera);
        RunSystems(FramePhase.Late);
        RunDestruction();
        RunSystems(FramePhase.Destroy);
    }

    private void RunSystems(FramePhase phase)
    {
        var list = _systemsByPhase[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].Step(); }
            catch (Exception e) { Log.Exception(e, $"{list[i].GetType().Name} ({phase})"); }
        }
    }

    internal long NextCreationIndex() => ++_creationCounter;

    /// <summary>Changes whenever an object is switched on or off or moves in the hierarchy; objects keep their
    /// <see cref="SceneObject.ActiveInHierarchy"/> until it does.</summary>
    internal long ActivityEpoch { get; private set; }

    internal void OnHierarchyChanged() => ActivityEpoch++;

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);
    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);
    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void SetRootIndex(SceneObject obj, int index)
    {
        if (!_roots.Remove(obj)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    /// <summary>A scene object created at <paramref name="position"/> with <paramref name="rotation"/>.</summary>
    public SceneObject CreateObject(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var obj = CreateObject(name, parent);
        obj.Transform.SetPositionAndRotation(position, rotation);
        return obj;
    }
}
