using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>Where a view, keeping its turn, stands to frame a model spinning about its upright axis.</summary>
internal static class SpinFraming
{
    /// <summary>The view's position for <paramref name="model"/> (its box collider, else a small box at its origin):
    /// near enough for the circle its footprint sweeps to take <paramref name="fill"/> of the picture's width, never so
    /// near that its height takes more than <paramref name="heightFill"/> of the picture's height, and raised so the
    /// model sits <paramref name="drop"/> of the picture's height below the middle.</summary>
    public static Vector3 Goal(SceneObject model, Quaternion viewRotation, float fieldOfView, float fill, float heightFill, float drop, float fallbackSize)
    {
        var collider = model.GetComponent<BoxCollider>();
        var scale = model.Transform.LossyScale;
        var size = collider is null ? new Vector3(fallbackSize) : collider.Size * scale;
        var centre = collider is null ? model.Transform.Position : model.Transform.TransformPoint(collider.Center);
        float sweep = MathF.Sqrt(size.X * size.X + size.Z * size.Z);

        var forward = Vector3.Transform(Vector3.UnitZ, viewRotation);
        float halfHeight = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float halfWidth = halfHeight * 9f / 16f;
        float distance = MathF.Max(sweep / (2f * fill * halfWidth), size.Y / (2f * heightFill * halfHeight));
        var up = Vector3.Transform(Vector3.UnitY, viewRotation);
        return centre - forward * distance + up * (drop * 2f * distance * halfHeight);
    }
}
