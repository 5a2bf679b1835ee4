namespace BoxedBuilds.Runtime;

public sealed partial class Scene
{
    /// <summary>The first live object, active in the hierarchy, with this tag (depth first from the roots), or null.</summary>
    /// <exception cref="InvalidOperationException">The tag is not defined in this project.</exception>
    public SceneObject? FindWithTag(string tag)
    {
        Tags.Require(tag);
        foreach (var root in _roots)
        {
            var found = FindWithTag(root, tag);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindWithTag(SceneObject obj, string tag)
    {
        if (obj.IsDestroyed || !obj.ActiveSelf) return null;
        if (obj.CompareTag(tag)) return obj;
        foreach (var child in obj.Transform.Children)
        {
            var found = FindWithTag(child.SceneObject, tag);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every live active object with this tag, depth first from the roots.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllWithTag(tag, list);
        return list;
    }

    /// <summary>Adds every live active object with this tag to <paramref name="into"/>, depth first from the roots.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        Tags.Require(tag);
        foreach (var root in _roots) CollectWithTag(root, tag, into);
    }

    private static void CollectWithTag(SceneObject obj, string tag, List<SceneObject> list)
    {
        if (obj.IsDestroyed || !obj.ActiveSelf) return;
        if (obj.CompareTag(tag)) list.Add(obj);
        foreach (var child in obj.Transform.Children) CollectWithTag(child.SceneObject, tag, list);
    }

    /// <summary>The first live component of type <typeparamref name="T"/> on an active object, or null.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var root in _roots)
        {
            if (root.IsDestroyed) continue;
            var found = root.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every live component of type <typeparamref name="T"/> on active objects.</summary>
    public List<T> FindComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots)
            if (!root.IsDestroyed) root.GetComponentsInChildren(list);
        return list;
    }
}
