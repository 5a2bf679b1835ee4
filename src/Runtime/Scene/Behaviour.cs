using System.Collections;

namespace BoxedBuilds.Runtime;

/// <summary>A component with an enabled flag and the per-frame lifecycle.</summary>
/// <remarks>
/// Order of calls: <see cref="Component.OnCreate"/> once, then <see cref="OnEnable"/> whenever it becomes enabled
/// in an active hierarchy, <see cref="OnStart"/> once before its first frame, <see cref="OnUpdate"/> every frame while
/// active and enabled, <see cref="OnDisable"/> when it stops being so, and <see cref="Component.OnDestroy"/> at the end.
/// </remarks>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Whether this behaviour runs; authored data may switch it off.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Created && !IsDestroyed) Scene.RefreshEnabledState(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal bool EnabledCalled { get; set; }
    internal bool Started { get; set; }
    internal bool PendingStart { get; set; }

    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnDisable() { }

    /// <summary>A press of the primary pointer began on this object's collider.</summary>
    protected internal virtual void OnPress() { }

    /// <summary>Every frame while the press that began on this object's collider is held.</summary>
    protected internal virtual void OnDrag() { }

    /// <summary>Starts a sequence; it runs at once up to its first wait.</summary>
    public Sequence StartSequence(IEnumerator routine) => Scene.Sequences.Start(this, routine, null);

    /// <summary>Starts the parameterless iterator method with this name (public or not).</summary>
    public Sequence StartSequence(string methodName)
    {
        var method = HookCache.FindMethod(GetType(), methodName, typeof(IEnumerator))
            ?? throw new MissingMethodException(GetType().Name, methodName);
        var routine = (IEnumerator)HookCache.Call(method, this)!;
        return Scene.Sequences.Start(this, routine, methodName);
    }

    /// <summary>Stops one sequence started by this behaviour.</summary>
    public void StopSequence(Sequence sequence) => sequence.Stop();

    /// <summary>Stops every sequence started by name with <paramref name="methodName"/>.</summary>
    public void StopSequence(string methodName) => Scene.Sequences.StopByName(this, methodName);

    public void StopAllSequences() => Scene.Sequences.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after a delay of game time.</summary>
    /// <remarks>The call is dropped if the behaviour is destroyed first.</remarks>
    public void CallLater(string methodName, float delaySeconds)
    {
        var method = HookCache.FindMethod(GetType(), methodName, typeof(void))
            ?? throw new MissingMethodException(GetType().Name, methodName);
        Scene.Sequences.CallLater(this, method, delaySeconds);
    }

    public bool IsCallPending(string methodName) => Scene.Sequences.IsCallPending(this, methodName);

    public void CancelCall(string methodName) => Scene.Sequences.CancelCalls(this, methodName);
}
