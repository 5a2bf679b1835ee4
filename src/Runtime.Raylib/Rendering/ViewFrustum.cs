using System.Numerics;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>The six planes of a view-projection's clip volume, to leave out what lies wholly outside it.</summary>
/// <remarks>Planes come straight from the rows of the matrix (System.Numerics' row-vector form, clip z from -1 to 1)
/// and face inwards; a box is outside when it lies wholly behind one of them.</remarks>
internal readonly struct ViewFrustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    public ViewFrustum(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = c4 + c1;
        _right = c4 - c1;
        _bottom = c4 + c2;
        _top = c4 - c2;
        _near = c4 + c3;
        _far = c4 - c3;
    }

    /// <summary>Whether any part of <paramref name="box"/> may be inside.</summary>
    public bool Touches(in Bounds box) =>
        InFront(_left, box) && InFront(_right, box) && InFront(_bottom, box)
        && InFront(_top, box) && InFront(_near, box) && InFront(_far, box);

    private static bool InFront(Vector4 plane, in Bounds box)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        // The box's corner farthest along the plane's normal.
        float reach = MathF.Abs(n.X) * box.Extents.X + MathF.Abs(n.Y) * box.Extents.Y + MathF.Abs(n.Z) * box.Extents.Z;
        return Vector3.Dot(n, box.Center) + plane.W + reach >= 0f;
    }
}
