using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace BoxedBuilds.Runtime;

public sealed partial class PhysicsWorld
{
    // How far behind its origin a ray is tried again to tell "starts on a surface, going in" from "starts inside".
    private const float SurfaceProbe = 1e-3f; // physics units

    private static readonly Comparison<RaycastHit> s_nearestFirst = static (a, b) => a.Distance.CompareTo(b.Distance);

    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _queryMask;
    private bool _queryHitsTriggers;
    private JVector _queryOrigin;
    private JVector _queryDirection;
    private float _queryMaxLambda;
    private List<RaycastHit>? _queryAll;
    private Ray _queryRay;
    private RigidBodyShape? _hitShape;
    private float _hitLambda;
    private JVector _hitNormal;

    /// <summary>The nearest collider along <paramref name="ray"/> within <paramref name="maxDistance"/> on the layers
    /// of <paramref name="layerMask"/>.</summary>
    /// <remarks>
    /// Inactive objects, disabled or destroyed colliders are never hit; triggers only when
    /// <see cref="QueriesHitTriggers"/> is set. A collider that the ray starts inside is not hit; one the ray starts
    /// on the surface of and goes into is hit at distance 0 (so an object already resting on a surface finds it).
    /// </remarks>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        BeginQuery(ray, maxDistance, layerMask, null);
        bool found = _world.DynamicTree.RayCast(_queryOrigin, _queryDirection, _queryMaxLambda, _rayPre, _rayPost, out _, out _, out _);
        if (found && _hitShape is not null)
        {
            hit = MakeHit(_hitShape, _hitLambda, _hitNormal);
            _hitShape = null;
            return true;
        }
        _hitShape = null;
        hit = default;
        return false;
    }

    /// <summary>Every collider along the ray, nearest first, into <paramref name="results"/> (cleared first).</summary>
    /// <returns>The number of hits.</returns>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        BeginQuery(ray, maxDistance, layerMask, results);
        try
        {
            _world.DynamicTree.RayCast(_queryOrigin, _queryDirection, _queryMaxLambda, _rayPre, _rayPost, out _, out _, out _);
        }
        finally { _queryAll = null; }
        results.Sort(s_nearestFirst);
        return results.Count;
    }

    private void BeginQuery(Ray ray, float maxDistance, int layerMask, List<RaycastHit>? all)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var d = ray.Direction;
        float length = d.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length))
            throw new ArgumentException($"Ray direction {d} must be a finite, non-zero vector.", nameof(ray));
        if (!float.IsFinite(ray.Origin.X) || !float.IsFinite(ray.Origin.Y) || !float.IsFinite(ray.Origin.Z))
            throw new ArgumentException($"Ray origin {ray.Origin} must be finite.", nameof(ray));
        if (float.IsNaN(maxDistance) || maxDistance < 0f)
            throw new ArgumentOutOfRangeException(nameof(maxDistance), $"Ray length {maxDistance} must be 0 or more.");

        PrepareForQuery();
        _queryRay = new Ray(ray.Origin, d / length);
        _queryOrigin = (JVector)(ray.Origin * UnitScale);
        _queryDirection = (JVector)_queryRay.Direction;
        _queryMaxLambda = maxDistance * UnitScale;
        _queryMask = layerMask;
        _queryHitsTriggers = QueriesHitTriggers;
        _queryAll = all;
        _hitShape = null;
    }

    /// <summary>Brings the world up to date with the scene before a query: structure, and moves made by code.</summary>
    private void PrepareForQuery()
    {
        ApplyStructureChanges();
        for (int i = 0; i < _bodies.Count; i++) SyncMovedByCode(_bodies[i]);
        if (StructureChangesPending) ApplyStructureChanges();
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.Collider;
        if (c.IsDestroyed || !c.IsActiveAndEnabled) return false;
        if (c.IsTrigger && !_queryHitsTriggers) return false;
        return ((_queryMask >> c.SceneObject.Layer) & 1) != 0;
    }

    private bool RayPost(DynamicTree.RayCastResult result)
    {
        if (result.Entity is not RigidBodyShape shape) return false;
        float lambda = result.Lambda;
        var normal = result.Normal;
        if (normal.LengthSquared() == 0f && !EntersAtOrigin(shape, out lambda, out normal)) return false;
        if (_queryAll is not null)
        {
            _queryAll.Add(MakeHit(shape, lambda, normal));
            return false;
        }
        _hitShape = shape;
        _hitLambda = lambda;
        _hitNormal = normal;
        return true;
    }

    /// <summary>Jitter reports a ray whose origin is inside or on a shape as a hit at 0 with no normal. Tried again
    /// from a little behind the origin: if the ray then comes in from outside, it starts on the surface.</summary>
    private bool EntersAtOrigin(RigidBodyShape shape, out float lambda, out JVector normal)
    {
        var behind = _queryOrigin - _queryDirection * SurfaceProbe;
        if (shape.RayCast(behind, _queryDirection, out normal, out lambda) && normal.LengthSquared() > 0f && lambda <= 2f * SurfaceProbe)
        {
            lambda = MathF.Max(0f, lambda - SurfaceProbe);
            return true;
        }
        lambda = 0f;
        normal = JVector.Zero;
        return false;
    }

    private RaycastHit MakeHit(RigidBodyShape shape, float lambda, JVector normal)
    {
        var collider = ((IColliderShape)shape).Collider;
        float distance = lambda / UnitScale;
        Vector3 n = normal;
        float nl = n.Length();
        if (nl > 0f) n /= nl;
        return new RaycastHit(collider, _queryRay.GetPoint(distance), n, distance);
    }
}
