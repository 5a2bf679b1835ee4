namespace BoxedBuilds.Runtime;

/// <summary>A piece of data or behaviour attached to a <see cref="SceneObject"/>.</summary>
/// <remarks>
/// Components are made with a public parameterless constructor (its values are the defaults that authored
/// data replaces) and attached with <see cref="SceneObject.AddComponent{T}"/>. A component on a template never
/// receives lifecycle calls; its clones do.
/// </remarks>
public abstract class Component
{
    private SceneObject? _sceneObject;
    private Type? _exactType;

    protected Component() => _exactType = GetType();

    /// <summary>The object this component is attached to.</summary>
    /// <remarks>Asked for all over every frame: the throw lives in a helper so that this stays small enough to inline.</remarks>
    public SceneObject SceneObject => _sceneObject ?? NotAttached();

    /// <summary>This component's own type, kept so lookups by a sealed type compare it without asking the runtime.</summary>
    internal Type ExactType => _exactType ?? (_exactType = GetType());

    public Transform Transform => SceneObject.Transform;
    public Scene Scene => SceneObject.Scene;

    /// <summary>True once the component or its object was destroyed; it then counts as absent.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Order of creation within the scene; ties in execution order are broken by it.</summary>
    public long CreationIndex { get; internal set; }

    internal bool Created { get; set; }

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    private SceneObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>Called once when the component comes alive in an active hierarchy.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Called once when a created component is torn down.</summary>
    protected internal virtual void OnDestroy() { }

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{GetType().Name}({_sceneObject.Name})";
}
