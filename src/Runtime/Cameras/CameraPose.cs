using System.Numerics;

namespace BoxedBuilds.Runtime;

/// <summary>Where a camera stands, where it looks and how wide it sees: what views hand to the rig.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    /// <summary>The pose part way from <paramref name="a"/> to <paramref name="b"/>: straight line, shortest turn, linear field of view.</summary>
    public static CameraPose Lerp(in CameraPose a, in CameraPose b, float t) => new(
        Vector3.Lerp(a.Position, b.Position, t),
        Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t)),
        a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);

    /// <summary>The rotation whose forward (+Z) is <paramref name="forward"/> and whose up (+Y) leans towards world up.</summary>
    /// <remarks>Looking straight up or down has no "world up" to lean to; the top of the view then points along +Z.</remarks>
    public static Quaternion LookRotation(Vector3 forward)
    {
        if (forward.LengthSquared() < 1e-12f) throw new ArgumentException("A look direction needs a length.", nameof(forward));
        var f = Vector3.Normalize(forward);
        var right = Vector3.Cross(Vector3.UnitY, f);
        if (right.LengthSquared() < 1e-10f) right = Vector3.Cross(Vector3.UnitZ, f);
        right = Vector3.Normalize(right);
        var up = Vector3.Cross(f, right);
        // Rows are where the local axes go (System.Numerics transforms row vectors).
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
