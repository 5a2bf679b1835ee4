namespace BoxedBuilds.Runtime;

public sealed partial class Scene
{
    private PhysicsWorld? _physics;

    /// <summary>The scene's physics world, created on first use (the first collider or rigid body creates it, and
    /// with it the <see cref="PointerRouter"/> that delivers presses to colliders).</summary>
    public PhysicsWorld Physics => _physics ??= GetSystem<PhysicsWorld>();

    /// <summary>Layer changes of the scene's objects so far: the physics looks at its colliders' layers only when it moved.</summary>
    internal long LayerChanges { get; set; }
}
