using System.Numerics;

namespace BoxedBuilds.Runtime;

/// <summary>What a ray met: the collider, the point and surface normal there, and how far along the ray.</summary>
public readonly struct RaycastHit
{
    private readonly Collider? _collider;

    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        _collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The collider hit.</summary>
    public Collider Collider => _collider ?? throw new InvalidOperationException("This ray cast hit nothing.");

    /// <summary>The object of the collider hit (the one whose tag and behaviours the game looks at).</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The body the collider moves with, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>World point where the ray met the surface.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit surface normal there (pointing back at the ray for a ray that starts on the surface).</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the ray's origin, in game units.</summary>
    public float Distance { get; }

    public override string ToString() => _collider is null ? "RaycastHit(none)" : $"RaycastHit({_collider}, {Distance:0.####} at {Point})";
}
