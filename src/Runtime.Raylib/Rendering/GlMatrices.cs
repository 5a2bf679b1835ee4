using System.Numerics;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>Projection matrices with OpenGL's depth range (-1..1), in System.Numerics' row-vector form.</summary>
/// <remarks>
/// <see cref="Matrix4x4.CreatePerspectiveFieldOfView"/> maps depth to 0..1, which OpenGL would clip and store badly.
/// Hand these to raylib transposed, like every System.Numerics matrix.
/// </remarks>
internal static class GlMatrices
{
    public static Matrix4x4 Perspective(float fovYRadians, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYRadians * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far) =>
        new(
            2f / (right - left), 0, 0, 0,
            0, 2f / (top - bottom), 0, 0,
            0, 0, -2f / (far - near), 0,
            -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);
}
