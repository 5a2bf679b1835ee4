using System.Numerics;
using System.Runtime.CompilerServices;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>Every opaque renderer of one frame that shares a mesh and a material: one instanced draw.</summary>
internal sealed class DrawBatch
{
    public DrawBatch(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public Mesh Mesh { get; }
    public Material Material { get; }

    /// <summary>Model matrices, already transposed for raylib.</summary>
    public Matrix4x4[] Transforms = new Matrix4x4[8];
    public int Count;

    /// <summary>The subset that casts shadows.</summary>
    public Matrix4x4[] Casters = new Matrix4x4[8];
    public int CasterCount;

    public long LastUsedFrame;

    public void Add(in Matrix4x4 transposed, bool castsShadow)
    {
        if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
        Transforms[Count++] = transposed;
        if (!castsShadow) return;
        if (CasterCount == Casters.Length) Array.Resize(ref Casters, CasterCount * 2);
        Casters[CasterCount++] = transposed;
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
