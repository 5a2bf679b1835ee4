using System.Numerics;

namespace BoxedBuilds.Runtime.Tests;

public class EulerTests
{
    private static void AssertVector(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    // Rotating +Z by 90 about Y gives +X in a right-handed, Y-up world.
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    // 90 about X tips +Z down to -Y.
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]
    // 90 about Z turns +X to +Y.
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    // Z first, then X, then Y: +X -> (Z 90) +Y -> (X 90) +Z -> (Y 90) +X.
    [InlineData(90f, 90f, 90f, 1f, 0f, 0f, 1f, 0f, 0f)]
    public void Angles_rotate_vectors_in_the_documented_order(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz)
    {
        var q = Euler.ToQuaternion(new Vector3(ex, ey, ez));
        AssertVector(new Vector3(rx, ry, rz), Vector3.Transform(new Vector3(vx, vy, vz), q));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-33f, -90f, 0f)]
    [InlineData(35f, 90f, -15f)]
    [InlineData(0f, -180f, 0f)]
    [InlineData(89f, 45f, 12f)]
    [InlineData(90f, 30f, 0f)]
    public void Angles_read_back_as_the_same_rotation_in_0_to_360(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(new Vector3(x, y, z));
        var back = Euler.FromQuaternion(q);
        foreach (var a in new[] { back.X, back.Y, back.Z }) Assert.InRange(a, 0f, 360f);
        var again = Euler.ToQuaternion(back);
        Assert.True(MathF.Abs(Quaternion.Dot(q, again)) > 0.99999f, $"{new Vector3(x, y, z)} came back as {back}");
    }

    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(-90f, 90f, 180f)]
    public void Delta_angle_takes_the_short_way(float a, float b, float expected) =>
        Assert.Equal(expected, Euler.DeltaAngle(a, b), 3);
}
