using System.Runtime.CompilerServices;

namespace BoxedBuilds.Runtime;

/// <summary>A node of the scene: a name, a tag, a layer, an active flag, a transform and its components.</summary>
public sealed class SceneObject
{
    /// <summary>The tag every object starts with.</summary>
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private string _tag = Untagged;
    private int _layer;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private long _activityEpoch = -1;

    internal SceneObject(Scene scene, string name, bool isTemplate)
    {
        Scene = scene;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public Transform Transform { get; }

    /// <summary>A template lives outside the live scene: no lifecycle calls, never found by queries, only cloned.</summary>
    public bool IsTemplate { get; }

    /// <summary>True once destruction was asked for (the object then counts as absent) or done.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Set by <see cref="Scene.MarkSurvivesSceneLoads"/> on root objects.</summary>
    public bool SurvivesSceneLoads { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The components as the list itself, for the runtime's own loops (no interface calls).</summary>
    internal List<Component> ComponentList => _components;

    /// <summary>The tag; only tags the scene defines can be set.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            Scene.Tags.Require(value);
            _tag = value;
        }
    }

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>Layer 0 to 31; layer 2 is skipped by default ray casts.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31u) throw new ArgumentOutOfRangeException(nameof(value), $"Layer {value} is outside 0..31.");
            if (_layer == value) return;
            _layer = value;
            Scene.LayerChanges++;
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active; templates are never active in the hierarchy.</summary>
    /// <remarks>Asked many times a frame and changed rarely: the answer is kept until any object of the scene is
    /// switched on or off or moved in the hierarchy.</remarks>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsTemplate) return false;
            long epoch = Scene.ActivityEpoch;
            if (_activityEpoch == epoch) return _activeInHierarchy;
            var parent = Transform.Parent;
            bool active = _activeSelf && (parent is null || parent.SceneObject.ActiveInHierarchy);
            _activeInHierarchy = active;
            _activityEpoch = epoch;
            return active;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        Scene.OnHierarchyChanged();
        OnHierarchyActivityMayHaveChanged(was);
    }

    internal void SetActiveSilently(bool active)
    {
        _activeSelf = active;
        Scene.OnHierarchyChanged();
    }

    internal void OnHierarchyActivityMayHaveChanged(bool wasActiveInHierarchy)
    {
        if (IsTemplate) return;
        bool now = ActiveInHierarchy;
        if (now == wasActiveInHierarchy) return;
        Scene.OnActivityChanged(this, now);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{Name}'.");
        component.Attach(this);
        component.CreationIndex = Scene.NextCreationIndex();
        _components.Add(component);
        Scene.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentInternal(Component component) => _components.Remove(component);

    /// <summary>The first live component assignable to <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        var components = _components;
        if (ExactType<T>.IsSealed)
        {
            // A sealed type is matched by the exact type alone, which skips the general cast on every other component.
            var type = ExactType<T>.Type;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (ReferenceEquals(c.ExactType, type) && !c.IsDestroyed) return Unsafe.As<T>(c);
            }
            return null;
        }
        for (int i = 0; i < components.Count; i++)
            if (!components[i].IsDestroyed && components[i] is T t) return t;
        return null;
    }

    private static class ExactType<T>
    {
        public static readonly Type Type = typeof(T);
        public static readonly bool IsSealed = typeof(T).IsSealed;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) results.Add(t);
    }

    /// <summary>This object's or the first descendant's component (depth first, in child order).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var so = child.SceneObject;
            if (!includeInactive && !so._activeSelf) continue;
            var found = so.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Components of this object and its descendants, depth first in child order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public override string ToString() => $"SceneObject({Name})";
}
