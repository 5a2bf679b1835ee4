using System.Reflection;

namespace BoxedBuilds.Runtime;

/// <summary>Advances every active animator once per frame on scaled game time, after the tweens.</summary>
/// <remarks>
/// Animators are stepped in creation order. An exception thrown by an animation event is logged and ends only
/// that call; one thrown by an animator itself ends only that animator's step.
/// </remarks>
public sealed class AnimationSystem : SceneSystem
{
    private readonly List<Animator?> _animators = new();
    private readonly List<Component> _receivers = new();
    private bool _hasGaps;

    public override FramePhase Phase => FramePhase.Animation;

    /// <summary>Live animators of the scene, active or not.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _animators.Count; i++) if (_animators[i] is not null) n++;
            return n;
        }
    }

    public override void Step()
    {
        float dt = Scene.Time.DeltaTime;
        // Animators created by events during this loop wait for the next frame.
        int count = _animators.Count;
        for (int i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (a is null || !a.IsActiveAndEnabled) continue;
            try { a.Evaluate(dt); }
            catch (Exception e) { Scene.Log.Exception(e, $"animator on '{a.SceneObject.Name}'"); }
        }
        if (_hasGaps)
        {
            _animators.RemoveAll(static a => a is null);
            _hasGaps = false;
        }
    }

    internal void Register(Animator animator) => _animators.Add(animator);

    internal void Unregister(Animator animator)
    {
        int i = _animators.IndexOf(animator);
        if (i < 0) return;
        // Leave a gap rather than shift the list under a running step.
        _animators[i] = null;
        _hasGaps = true;
    }

    /// <summary>Calls the public parameterless method <paramref name="methodName"/> on every live component of the animator's object.</summary>
    /// <returns>How many components had the method.</returns>
    internal int SendEvent(Animator animator, string methodName)
    {
        // Handlers may add or remove components, or fire events of their own: work on a slice of a shared list.
        int start = _receivers.Count;
        var components = animator.SceneObject.Components;
        for (int i = 0; i < components.Count; i++) _receivers.Add(components[i]);
        int end = _receivers.Count;
        int found = 0;
        try
        {
            for (int i = start; i < end; i++)
            {
                var c = _receivers[i];
                if (c.IsDestroyed) continue;
                var method = HookCache.FindEventMethod(c.GetType(), methodName);
                if (method is null) continue;
                found++;
                try { HookCache.Call(method, c); }
                catch (Exception e)
                {
                    Scene.Log.Exception(e, $"animation event {methodName} on {c.GetType().Name} of '{c.SceneObject.Name}'");
                }
            }
        }
        finally
        {
            _receivers.RemoveRange(start, end - start);
        }
        return found;
    }

    protected internal override void OnComponentDestroyed(Component component)
    {
        if (component is Animator a) Unregister(a);
    }
}
