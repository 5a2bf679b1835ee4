using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace BoxedBuilds.Runtime;

/// <summary>A box collider: <see cref="Center"/> and <see cref="Size"/> in the object's local units.</summary>
/// <remarks>
/// The box is scaled by the transform's lossy scale. A box whose size was never set fits itself, when it is created,
/// to the mesh of the object's <see cref="MeshFilter"/> (as an editor would when the collider is added), so a piece
/// given a mesh and then a collider collides with the shape it shows. Edges thinner than a tenth of a millimetre are
/// thickened to that, since the solver cannot work with a flat box.
/// </remarks>
public sealed class BoxCollider : Collider
{
    private const float MinimumEdge = 1e-4f; // game units

    [Stored] private Vector3 _center;
    [Stored] private Vector3 _size = Vector3.One;
    [Stored] private bool _sizeSet;

    private JVector _preparedSize;
    private Vector3 _preparedOffset;
    private Quaternion _preparedRotation;

    /// <summary>Centre of the box in local units.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            _sizeSet = true;
            ShapeChanged();
        }
    }

    /// <summary>Edge lengths of the box in local units.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), $"Box collider size {value} must be finite.");
            _size = value;
            _sizeSet = true;
            ShapeChanged();
        }
    }

    public override Bounds Bounds => new Bounds(_center, _size).Transformed(Transform.LocalToWorldMatrix);

    protected internal override void OnCreate()
    {
        if (_sizeSet) return;
        var mesh = SceneObject.GetComponent<MeshFilter>()?.Mesh;
        if (mesh is null) return;
        _center = mesh.Bounds.Center;
        _size = mesh.Bounds.Size;
        _sizeSet = true;
    }

    internal override bool Prepare(in ShapePlacement placement, bool isStatic, out float volume, out Vector3 centroid)
    {
        const float k = PhysicsWorld.UnitScale;
        var size = Vector3.Max(Vector3.Abs(_size * placement.Scale), new Vector3(MinimumEdge)) * k;
        _preparedSize = size;
        _preparedRotation = placement.Rotation;
        _preparedOffset = (placement.Position + Vector3.Transform(_center * placement.Scale, placement.Rotation)) * k;
        volume = size.X * size.Y * size.Z;
        centroid = _preparedOffset;
        return true;
    }

    internal override void CreateShapes(Vector3 shift)
    {
        var offset = _preparedOffset - shift;
        bool turned = MathF.Abs(_preparedRotation.W) < 1f - 1e-7f;
        if (!turned && offset.LengthSquared() < 1e-12f)
        {
            Shapes.Add(new ColliderBoxShape(this, _preparedSize));
            return;
        }
        var rotation = JMatrix.CreateFromQuaternion(_preparedRotation);
        Shapes.Add(new ColliderTransformedShape(this, new BoxShape(_preparedSize), offset, rotation));
    }
}
