namespace BoxedBuilds.Runtime;

public sealed partial class Scene
{
    private readonly List<object> _destroyQueue = new();
    private readonly List<(object Target, double DueAt)> _delayedDestroys = new();
    private readonly List<Component> _teardown = new();

    /// <summary>Destroys an object and its descendants, now or after <paramref name="delay"/> seconds of game time.</summary>
    /// <remarks>
    /// From the moment it is destroyed the object counts as absent (queries skip it, its behaviours stop); the
    /// hooks run and it leaves the hierarchy at the end of the frame.
    /// </remarks>
    public void Destroy(SceneObject obj, float delay = 0f)
    {
        if (obj.IsDestroyed) return;
        if (delay > 0f) { _delayedDestroys.Add((obj, Time.Elapsed + delay)); return; }
        MarkDestroyed(obj);
        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys one component, now or after a delay; its object stays.</summary>
    public void Destroy(Component component, float delay = 0f)
    {
        if (component.IsDestroyed) return;
        if (delay > 0f) { _delayedDestroys.Add((component, Time.Elapsed + delay)); return; }
        component.IsDestroyed = true;
        _destroyQueue.Add(component);
    }

    /// <summary>Marks the root of <paramref name="obj"/> to survive <see cref="UnloadScene"/>.</summary>
    public void MarkSurvivesSceneLoads(SceneObject obj) => obj.Transform.Root.SceneObject.SurvivesSceneLoads = true;

    /// <summary>Destroys every root object not marked to survive scene loads (the end of the frame tears them down).</summary>
    public void UnloadScene()
    {
        foreach (var root in _roots.ToArray())
            if (!root.SurvivesSceneLoads) Destroy(root);
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var c in obj.Components) c.IsDestroyed = true;
        foreach (var child in obj.Transform.Children) MarkDestroyed(child.SceneObject);
    }

    private void RunDestruction()
    {
        if (_delayedDestroys.Count > 0)
        {
            for (int i = 0; i < _delayedDestroys.Count; i++)
            {
                var (target, due) = _delayedDestroys[i];
                if (Time.Elapsed + 1e-6 < due) continue;
                _delayedDestroys.RemoveAt(i--);
                if (target is SceneObject o) Destroy(o);
                else Destroy((Component)target);
            }
        }
        if (_destroyQueue.Count == 0) return;

        // Teardown hooks may destroy more; keep going until nothing is left.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject obj:
                    _teardown.Clear();
                    CollectComponents(obj, _teardown);
                    foreach (var c in _teardown) TearDown(c);
                    obj.Transform.DetachForDestroy();
                    break;
                case Component c:
                    TearDown(c);
                    c.SceneObject.RemoveComponentInternal(c);
                    break;
            }
        }
        _destroyQueue.Clear();
        _teardown.Clear();
        ForgetUpdates();
    }

    private static void CollectComponents(SceneObject obj, List<Component> into)
    {
        into.AddRange(obj.Components);
        foreach (var child in obj.Transform.Children) CollectComponents(child.SceneObject, into);
    }

    private void TearDown(Component c)
    {
        if (c is Behaviour b)
        {
            Sequences.StopAll(b);
            if (b.EnabledCalled)
            {
                b.EnabledCalled = false;
                try { b.OnDisable(); }
                catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.OnDisable on '{b.SceneObject.Name}'"); }
            }
        }
        if (c.Created)
        {
            c.Created = false;
            try { c.OnDestroy(); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.OnDestroy on '{c.SceneObject.Name}'"); }
        }
        foreach (var system in _systems.Values) system.OnComponentDestroyed(c);
    }
}
