namespace BoxedBuilds.Runtime;

/// <summary>A per-scene service that runs once per frame in one <see cref="FramePhase"/>.</summary>
/// <remarks>
/// Systems are created on first use by <see cref="Scene.GetSystem{T}"/> and stepped in the order they were
/// created within their phase. The frame order itself lives in one place: <see cref="Scene.Step"/>.
/// </remarks>
public abstract class SceneSystem
{
    private Scene? _scene;

    public Scene Scene => _scene ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene.");

    /// <summary>The phase in which <see cref="Step"/> runs.</summary>
    public abstract FramePhase Phase { get; }

    internal void Attach(Scene scene)
    {
        _scene = scene;
        OnAttach();
    }

    /// <summary>Called once when the system joins its scene.</summary>
    protected virtual void OnAttach() { }

    /// <summary>One frame's work.</summary>
    public abstract void Step();

    /// <summary>A component of this scene is being torn down; drop anything kept for it.</summary>
    protected internal virtual void OnComponentDestroyed(Component component) { }
}
