using System.Numerics;
using System.Runtime.CompilerServices;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>Every opaque renderer of one frame that shares a mesh and a material: one instanced draw.</summary>
internal sealed class DrawBatch : IDisposable
{
    public DrawBatch(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public Mesh Mesh { get; }
    public Material Material { get; }

    /// <summary>Model matrices as System.Numerics has them (see <see cref="InstanceBuffer"/>).</summary>
    public Matrix4x4[] Transforms = new Matrix4x4[8];
    public int Count;

    /// <summary>The instances that cast shadows, in view or not (a shadow reaches into view from outside it).</summary>
    public Matrix4x4[] Casters = new Matrix4x4[8];
    public Bounds[] CasterBounds = new Bounds[8];
    public int CasterCount;

    public long LastUsedFrame;

    /// <summary>This frame's draw-order key: the smallest view depth of an instance's far end.</summary>
    /// <remarks>Reset to the far end each frame (and when made), so the nearest instance sets it.</remarks>
    public float SortDepth = float.MaxValue;

    public static readonly Comparison<DrawBatch> NearestFirst = static (a, b) => a.SortDepth.CompareTo(b.SortDepth);

    public readonly InstanceBuffer Gpu = new();
    public readonly InstanceBuffer GpuCasters = new();

    /// <summary>An instance that is in view.</summary>
    public void AddDrawn(in Matrix4x4 world)
    {
        if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
        Transforms[Count++] = world;
    }

    /// <summary>An instance that casts a shadow, with its world bounds.</summary>
    public void AddCaster(in Matrix4x4 world, in Bounds bounds)
    {
        if (CasterCount == Casters.Length)
        {
            Array.Resize(ref Casters, CasterCount * 2);
            Array.Resize(ref CasterBounds, CasterCount * 2);
        }
        CasterBounds[CasterCount] = bounds;
        Casters[CasterCount++] = world;
    }

    /// <summary>Keeps only the casters whose bounds the shadow map covers; how many are left.</summary>
    public int KeepCastersIn(ShadowMap map)
    {
        int kept = 0;
        for (int i = 0; i < CasterCount; i++)
        {
            if (!map.Covers(CasterBounds[i])) continue;
            Casters[kept] = Casters[i];
            CasterBounds[kept] = CasterBounds[i];
            kept++;
        }
        return CasterCount = kept;
    }

    public void Dispose()
    {
        Gpu.Dispose();
        GpuCasters.Dispose();
    }
}

/// <summary>A mesh and a material by identity: the key of a <see cref="DrawBatch"/>.</summary>
internal readonly struct BatchKey(Mesh mesh, Material material) : IEquatable<BatchKey>
{
    private readonly Mesh _mesh = mesh;
    private readonly Material _material = material;

    public bool Equals(BatchKey other) => ReferenceEquals(_mesh, other._mesh) && ReferenceEquals(_material, other._material);
    public override bool Equals(object? obj) => obj is BatchKey k && Equals(k);
    public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(_mesh), RuntimeHelpers.GetHashCode(_material));
}
