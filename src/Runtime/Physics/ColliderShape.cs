using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace BoxedBuilds.Runtime;

/// <summary>A physics shape that knows the collider it was built for.</summary>
/// <remarks>
/// Jitter shapes carry no user data, and the contact filter and ray casts need the collider (its layer, its
/// trigger flag, its object) for every proxy they meet, so each shape class we use gets a thin subclass.
/// </remarks>
internal interface IColliderShape
{
    Collider Collider { get; }
}

internal sealed class ColliderBoxShape(Collider collider, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class ColliderTransformedShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix transform)
    : TransformedShape(shape, translation, transform), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class ColliderPointCloudShape(Collider collider, ReadOnlySpan<JVector> vertices) : PointCloudShape(vertices), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class ColliderTriangleShape(Collider collider, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = collider;
}
