using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Play.Tests;

/// <summary>Where a display model stands on the bookcase, measured from what is drawn.</summary>
internal static class ShelfStanding
{
    private const float Millimetre = 0.001f;

    /// <summary>Fails unless <paramref name="model"/> rests on the plank under it: its lowest drawn point on the
    /// plank's top within a millimetre, and every drawn point over the plank, none in front of its edge.</summary>
    public static void AssertOnItsPlank(Scene scene, SceneObject model)
    {
        var drawn = DrawnBounds(model);
        var centre = drawn.Center;
        var plank = scene.Roots.Single(r => r.Name == "Bookcase").GetComponentsInChildren<BoxCollider>()
            .Select(c => c.Bounds)
            .Where(b => centre.X > b.Min.X && centre.X < b.Max.X && centre.Z > b.Min.Z && centre.Z < b.Max.Z && b.Max.Y <= drawn.Min.Y + 0.01f)
            .MaxBy(b => b.Max.Y);
        Assert.True(MathF.Abs(drawn.Min.Y - plank.Max.Y) <= Millimetre,
            $"{model.Name}: lowest point at y {drawn.Min.Y:0.0000}, its plank's top at {plank.Max.Y:0.0000}");
        Assert.True(drawn.Min.X >= plank.Min.X && drawn.Max.X <= plank.Max.X && drawn.Min.Z >= plank.Min.Z && drawn.Max.Z <= plank.Max.Z,
            $"{model.Name}: drawn from x {drawn.Min.X:0.000} to {drawn.Max.X:0.000}, z {drawn.Min.Z:0.000} to {drawn.Max.Z:0.000}, " +
            $"off its plank (x {plank.Min.X:0.000} to {plank.Max.X:0.000}, z {plank.Min.Z:0.000} to {plank.Max.Z:0.000})");
    }

    /// <summary>The box around every vertex drawn of <paramref name="root"/> and its descendants, in world space.</summary>
    private static Bounds DrawnBounds(SceneObject root)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var renderer in root.GetComponentsInChildren<Renderer>())
        {
            if (!renderer.IsVisible) continue;
            var matrix = renderer.DrawMatrix;
            foreach (var v in renderer.DrawnMesh!.Vertices)
            {
                var p = Vector3.Transform(v, matrix);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return new Bounds((min + max) / 2f, max - min);
    }
}
