namespace BoxedBuilds.Runtime;

public sealed partial class Scene
{
    private readonly List<Behaviour> _updates = new();
    private readonly List<Behaviour> _pendingStarts = new();
    private readonly List<Component> _pendingCreates = new();
    private readonly Dictionary<Type, int> _executionOrder = new();
    private readonly List<Component> _scratchComponents = new();
    private readonly List<Behaviour> _updateAdds = new();
    private int _loadDepth;
    private bool _updating;

    /// <summary>Behaviours of <paramref name="type"/> are created, started and updated before those with a higher order.</summary>
    /// <remarks>The default order is 0; equal orders keep creation order.</remarks>
    public void SetExecutionOrder(Type type, int order)
    {
        _executionOrder[type] = order;
        _updates.Sort(CompareExecution);
    }

    public int GetExecutionOrder(Type type) => _executionOrder.TryGetValue(type, out var o) ? o : 0;

    /// <summary>Builds content as one load: <c>OnCreate</c> runs after <paramref name="build"/> returns, in execution order.</summary>
    /// <remarks>This is how authored scenes are made, so that the order of creation hooks is a setting, not an accident.</remarks>
    public void Load(Action build)
    {
        _loadDepth++;
        try { build(); }
        finally { _loadDepth--; }
        if (_loadDepth > 0) return;
        var batch = _pendingCreates.ToArray();
        _pendingCreates.Clear();
        Array.Sort(batch, CompareExecution);
        foreach (var c in batch)
            if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy) Activate(c);
    }

    /// <summary>True while <see cref="Load"/> is building.</summary>
    public bool IsLoading => _loadDepth > 0;

    private int CompareExecution(Component a, Component b)
    {
        int c = GetExecutionOrder(a.GetType()).CompareTo(GetExecutionOrder(b.GetType()));
        return c != 0 ? c : a.CreationIndex.CompareTo(b.CreationIndex);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c.SceneObject.IsTemplate)
        {
            OnTemplateComponentAdded(c);
            return;
        }
        if (_loadDepth > 0) { _pendingCreates.Add(c); return; }
        if (c.SceneObject.ActiveInHierarchy) Activate(c);
    }

    /// <summary>Runs the creation and enable hooks of a component whose object is active.</summary>
    internal void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Created)
        {
            c.Created = true;
            if (c is Behaviour nb && (HookCache.For(nb.GetType()) & HookCache.Hooks.Update) != 0)
                InsertUpdate(nb);
            try { c.OnCreate(); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.OnCreate on '{c.SceneObject.Name}'"); }
        }
        if (c is Behaviour b) RefreshEnabledState(b);
    }

    private void InsertUpdate(Behaviour b)
    {
        // The update loop must not see its list shift under it; joiners wait for the loop to end.
        if (_updating) { _updateAdds.Add(b); return; }
        int i = _updates.Count;
        while (i > 0 && CompareExecution(_updates[i - 1], b) > 0) i--;
        _updates.Insert(i, b);
    }

    internal void RefreshEnabledState(Behaviour b)
    {
        if (b.IsDestroyed || !b.Created) return;
        bool shouldRun = b.Enabled && b.SceneObject.ActiveInHierarchy;
        if (shouldRun && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            try { b.OnEnable(); }
            catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.OnEnable on '{b.SceneObject.Name}'"); }
            if (!b.Started && !b.PendingStart)
            {
                b.PendingStart = true;
                _pendingStarts.Add(b);
            }
        }
        else if (!shouldRun && b.EnabledCalled)
        {
            b.EnabledCalled = false;
            try { b.OnDisable(); }
            catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.OnDisable on '{b.SceneObject.Name}'"); }
        }
    }

    /// <summary>The object went active or inactive in the hierarchy: run hooks on its subtree.</summary>
    internal void OnActivityChanged(SceneObject obj, bool nowActive)
    {
        if (_loadDepth > 0 || obj.IsDestroyed) return;
        Propagate(obj, nowActive);
    }

    private void Propagate(SceneObject obj, bool nowActive)
    {
        if (obj.IsDestroyed) return;
        // The components may change while hooks run; work on a copy taken from a shared scratch list.
        int start = _scratchComponents.Count;
        _scratchComponents.AddRange(obj.Components);
        int end = _scratchComponents.Count;
        for (int i = start; i < end; i++)
        {
            var c = _scratchComponents[i];
            if (nowActive) Activate(c);
            else if (c is Behaviour b)
            {
                RefreshEnabledState(b);
                Sequences.StopAll(b);
            }
        }
        _scratchComponents.RemoveRange(start, end - start);

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveSelf) Propagate(child, nowActive);
        }
    }

    private void RunPendingStarts()
    {
        // New behaviours created by a start hook are started in the same pass.
        for (int i = 0; i < _pendingStarts.Count; i++)
        {
            var b = _pendingStarts[i];
            b.PendingStart = false;
            if (b.Started || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            try { b.OnStart(); }
            catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.OnStart on '{b.SceneObject.Name}'"); }
        }
        _pendingStarts.Clear();
    }

    private void RunUpdates()
    {
        _updating = true;
        try
        {
            for (int i = 0; i < _updates.Count; i++)
            {
                var b = _updates[i];
                if (!b.Started || !b.IsActiveAndEnabled) continue;
                try { b.OnUpdate(); }
                catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.OnUpdate on '{b.SceneObject.Name}'"); }
            }
        }
        finally { _updating = false; }
        foreach (var b in _updateAdds) InsertUpdate(b);
        _updateAdds.Clear();
    }

    private void ForgetUpdates() => _updates.RemoveAll(static b => b.IsDestroyed);
}
