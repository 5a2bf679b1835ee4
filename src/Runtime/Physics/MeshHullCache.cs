using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace BoxedBuilds.Runtime;

/// <summary>The points that stand for a mesh's convex hull, worked out once per mesh.</summary>
/// <remarks>Hundreds of pieces share a handful of meshes; each collider only scales and places these points.</remarks>
internal static class MeshHullCache
{
    private const int SampleSubdivisions = 5;

    private static readonly ConditionalWeakTable<Mesh, Vector3[]> s_points = new();

    /// <summary>The mesh's distinct vertices in local units, sampled down to the outermost ones when there are many.</summary>
    public static Vector3[] Points(Mesh mesh) => s_points.GetValue(mesh, static m => Compute(m.Vertices));

    private static Vector3[] Compute(Vector3[] vertices)
    {
        var distinct = new HashSet<Vector3>(vertices);
        if (distinct.Count <= MeshCollider.MaxHullPoints) return distinct.ToArray();
        var cloud = new List<JVector>(distinct.Count);
        foreach (var v in distinct) cloud.Add(v);
        var sampled = ShapeHelper.SampleHull(cloud, SampleSubdivisions);
        var result = new Vector3[sampled.Count];
        for (int i = 0; i < result.Length; i++) result[i] = sampled[i];
        return result;
    }
}
