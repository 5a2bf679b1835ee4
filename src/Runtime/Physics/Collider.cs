using System.Numerics;
using Jitter2.Collision.Shapes;

namespace BoxedBuilds.Runtime;

/// <summary>A shape that bodies collide with and rays hit.</summary>
/// <remarks>
/// A collider moves with the <see cref="Rigidbody"/> on its own object or on its nearest ancestor that has one (as
/// part of that body's shape, wherever it sits below it); without one it is a static body of its own at its object's
/// pose, and moving that object, or an ancestor, by code carries it along.
/// It takes part in physics while it is enabled on an active object. A trigger takes part in no contact; ray casts
/// see it when <see cref="PhysicsWorld.QueriesHitTriggers"/> is set. Its layer is its own object's layer.
/// </remarks>
public abstract class Collider : Behaviour
{
    [Stored] private bool _isTrigger;

    /// <summary>A trigger is seen by ray casts but never holds or pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            // Triggers do not count towards the centre of mass, so the body's shapes are laid out again.
            ShapeChanged();
        }
    }

    /// <summary>The body this collider moves with, or null when it is static (or not in the simulation).</summary>
    public Rigidbody? AttachedRigidbody => Body?.Rigidbody;

    /// <summary>The world-space box around the collider's shape at its transform's current pose.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The body whose shapes hold this collider's shapes; null while out of the simulation.</summary>
    internal PhysicsBody? Body { get; set; }

    /// <summary>Index in the world's collider list, for removal in constant time; -1 when not registered.</summary>
    internal int WorldIndex { get; set; } = -1;

    /// <summary>The shapes built for this collider, in its body's frame.</summary>
    internal List<RigidBodyShape> Shapes { get; } = new();

    /// <summary>Its pose relative to its body's owner when the shapes were built (colliders on descendants only).</summary>
    internal ShapePlacement BuiltPlacement { get; set; }

    /// <summary>The object's layer as the contacts saved in the world last saw it.</summary>
    internal int ContactLayer { get; set; }

    /// <summary>Transform version of this collider's object when <see cref="BuiltPlacement"/> was last checked.</summary>
    internal long PlacementVersion { get; set; }

    protected internal sealed override void OnEnable() => Scene.Physics.AddCollider(this);

    protected internal sealed override void OnDisable() => Scene.Physics.RemoveCollider(this);

    /// <summary>Called by subclasses when their geometry changes.</summary>
    protected void ShapeChanged()
    {
        if (Body is not null) Scene.Physics.MarkShapesDirty(Body);
    }

    /// <summary>Works out the shape at <paramref name="placement"/> in body units, without creating anything the
    /// physics world sees yet.</summary>
    /// <param name="isStatic">The body never moves, so concave shapes are allowed.</param>
    /// <param name="volume">Volume in body units cubed; 0 when the shape has none.</param>
    /// <param name="centroid">Centre of the volume in the body's frame, body units.</param>
    /// <returns>False when there is nothing to build (for example a mesh collider without a mesh).</returns>
    internal abstract bool Prepare(in ShapePlacement placement, bool isStatic, out float volume, out Vector3 centroid);

    /// <summary>Adds the prepared shapes to <see cref="Shapes"/>, moved by <paramref name="shift"/> (body units), so that
    /// the body's centre of mass sits at its origin.</summary>
    internal abstract void CreateShapes(Vector3 shift);
}

/// <summary>Where a collider sits in its body's frame: position (game units) and rotation relative to the body's
/// owner, and the collider object's world scale.</summary>
internal readonly record struct ShapePlacement(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    public static ShapePlacement Own(Vector3 scale) => new(Vector3.Zero, Quaternion.Identity, scale);

    public bool NearlyEquals(in ShapePlacement o) =>
        Vector3.DistanceSquared(Position, o.Position) < 1e-12f
        && MathF.Abs(MathF.Abs(Quaternion.Dot(Rotation, o.Rotation)) - 1f) < 1e-7f
        && Vector3.DistanceSquared(Scale, o.Scale) < 1e-12f;
}
