using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Testing;

/// <summary>A box as it stands in the world, and how deep two of them overlap: what a test asks of bodies that must
/// land on one another rather than in one another.</summary>
public readonly record struct OrientedBox(Vector3 Centre, Quaternion Rotation, Vector3 HalfSize)
{
    /// <summary>The box of <paramref name="localBounds"/> on an object with that transform.</summary>
    public static OrientedBox Of(Transform transform, Bounds localBounds) =>
        new(Vector3.Transform(localBounds.Center, transform.LocalToWorldMatrix), transform.Rotation, localBounds.Extents * transform.LossyScale);

    /// <summary>How far the two boxes overlap along the direction that parts them soonest; 0 when they are apart.</summary>
    public static float Overlap(in OrientedBox a, in OrientedBox b)
    {
        Span<Vector3> axesA = [Vector3.Transform(Vector3.UnitX, a.Rotation), Vector3.Transform(Vector3.UnitY, a.Rotation), Vector3.Transform(Vector3.UnitZ, a.Rotation)];
        Span<Vector3> axesB = [Vector3.Transform(Vector3.UnitX, b.Rotation), Vector3.Transform(Vector3.UnitY, b.Rotation), Vector3.Transform(Vector3.UnitZ, b.Rotation)];
        var between = b.Centre - a.Centre;
        float least = float.PositiveInfinity;
        // The separating axes of two boxes: the faces of each and the crossings of their edges.
        for (int i = 0; i < 15; i++)
        {
            var axis = i < 3 ? axesA[i] : i < 6 ? axesB[i - 3] : Vector3.Cross(axesA[(i - 6) / 3], axesB[(i - 6) % 3]);
            float length = axis.Length();
            if (length < 1e-4f) continue;
            axis /= length;
            float reach = Reach(axesA, a.HalfSize, axis) + Reach(axesB, b.HalfSize, axis);
            least = MathF.Min(least, reach - MathF.Abs(Vector3.Dot(between, axis)));
        }
        return MathF.Max(0f, least);
    }

    private static float Reach(ReadOnlySpan<Vector3> axes, Vector3 half, Vector3 along) =>
        MathF.Abs(Vector3.Dot(axes[0], along)) * half.X + MathF.Abs(Vector3.Dot(axes[1], along)) * half.Y + MathF.Abs(Vector3.Dot(axes[2], along)) * half.Z;
}
