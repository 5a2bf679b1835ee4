using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace BoxedBuilds.Runtime;

/// <summary>A collider shaped like a <see cref="Runtime.Mesh"/>: its convex hull, or for a static object that asks
/// for it (<see cref="Convex"/> off) the triangles themselves.</summary>
/// <remarks>
/// The hull is a point cloud of the mesh's distinct vertices (meshes with more than
/// <see cref="MaxHullPoints"/> of them are sampled down to their outermost points), re-centred on its centre of mass
/// so the body turns about that. Concave triangles have no volume, so a body with a <see cref="Rigidbody"/> always
/// collides with the hull and a warning says so. A flat mesh has no hull either; it collides as a thin box around it.
/// </remarks>
public sealed class MeshCollider : Collider
{
    /// <summary>Distinct vertices beyond which the hull is sampled down; point clouds cost per point.</summary>
    public const int MaxHullPoints = 300;

    private const float MinimumThickness = 1e-4f; // game units

    [Stored] private Mesh? _mesh;
    [Stored] private bool _convex = true;

    private bool _warned;
    private ColliderPointCloudShape? _preparedCloud;
    private TriangleMesh? _preparedTriangles;
    private Bounds _preparedFlatBox;
    private bool _preparedFlat;

    /// <summary>The mesh whose shape it takes; an asset shared with renderers.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value)) return;
            _mesh = value;
            _warned = false;
            ShapeChanged();
        }
    }

    /// <summary>Collide with the convex hull (the default); off keeps the triangles, for static objects only.</summary>
    public bool Convex
    {
        get => _convex;
        set
        {
            if (_convex == value) return;
            _convex = value;
            _warned = false;
            ShapeChanged();
        }
    }

    public override Bounds Bounds
    {
        get
        {
            if (_mesh is null || _mesh.Vertices.Length == 0) return new Bounds(Transform.Position, default);
            var m = Transform.LocalToWorldMatrix;
            var points = MeshHullCache.Points(_mesh);
            var first = Vector3.Transform(points[0], m);
            var b = new Bounds(first, default);
            for (int i = 1; i < points.Length; i++) b.Encapsulate(Vector3.Transform(points[i], m));
            return b;
        }
    }

    protected internal override void OnCreate()
    {
        if (_mesh is not null) return;
        // Like the box, an unset mesh collider takes the mesh the object shows.
        _mesh = SceneObject.GetComponent<MeshFilter>()?.Mesh;
    }

    internal override bool Prepare(in ShapePlacement placement, bool isStatic, out float volume, out Vector3 centroid)
    {
        _preparedCloud = null;
        _preparedTriangles = null;
        _preparedFlat = false;
        volume = 0f;
        centroid = Vector3.Zero;
        var mesh = _mesh;
        if (mesh is null || mesh.Vertices.Length == 0)
        {
            Warn($"MeshCollider on '{SceneObject.Name}' has no mesh (or an empty one); it collides with nothing.");
            return false;
        }

        if (!_convex && isStatic && mesh.TriangleCount > 0)
        {
            var vertices = new JVector[mesh.Vertices.Length];
            for (int i = 0; i < vertices.Length; i++) vertices[i] = ToBody(mesh.Vertices[i], placement);
            _preparedTriangles = new TriangleMesh(vertices, mesh.Indices, ignoreDegenerated: true);
            return true;
        }
        if (!_convex)
            Warn($"MeshCollider on '{SceneObject.Name}' is not convex, but its object moves with a Rigidbody; it collides with its convex hull.");

        var local = MeshHullCache.Points(mesh);
        var points = new JVector[local.Length];
        for (int i = 0; i < points.Length; i++) points[i] = ToBody(local[i], placement);
        try
        {
            _preparedCloud = new ColliderPointCloudShape(this, points);
            _preparedCloud.CalculateMassInertia(out _, out var com, out var mass);
            volume = mass;
            centroid = com;
        }
        catch (InvalidOperationException)
        {
            // A flat mesh has no volume for a hull; a thin box around it still holds what lands on it.
            var min = (Vector3)points[0];
            var max = min;
            foreach (var p in points)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            var box = Bounds.FromMinMax(min, max);
            box.Extents = Vector3.Max(box.Extents, new Vector3(MinimumThickness * PhysicsWorld.UnitScale * 0.5f));
            _preparedFlatBox = box;
            _preparedFlat = true;
            var size = box.Size;
            volume = size.X * size.Y * size.Z;
            centroid = box.Center;
        }
        return true;
    }

    internal override void CreateShapes(Vector3 shift)
    {
        if (_preparedTriangles is not null)
        {
            for (int i = 0; i < _preparedTriangles.Indices.Length; i++)
                Shapes.Add(new ColliderTriangleShape(this, _preparedTriangles, i));
        }
        else if (_preparedCloud is not null)
        {
            _preparedCloud.Shift = -shift;
            Shapes.Add(_preparedCloud);
        }
        else if (_preparedFlat)
        {
            Shapes.Add(new ColliderTransformedShape(this, new BoxShape(_preparedFlatBox.Size), _preparedFlatBox.Center - shift, JMatrix.Identity));
        }
        _preparedCloud = null;
        _preparedTriangles = null;
        _preparedFlat = false;
    }

    private static JVector ToBody(Vector3 local, in ShapePlacement placement) =>
        (placement.Position + Vector3.Transform(local * placement.Scale, placement.Rotation)) * PhysicsWorld.UnitScale;

    private void Warn(string message)
    {
        if (_warned) return;
        _warned = true;
        Scene.Log.Warning(message);
    }
}
