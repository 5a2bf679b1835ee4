using System.Numerics;
using BoxedBuilds.Testing;

namespace BoxedBuilds.Runtime.Tests;

/// <summary>Light thin slabs, like the game's packs, dropped onto one another: each lands on the one under it rather
/// than in it, and lies still.</summary>
public class PhysicsLightSlabTests : PhysicsFixture
{
    // The pack's collider: 13.6 x 2.9 x 20.4 cm, 0.2 kg, dropped 39 cm as packs fall out of the box.
    private static readonly Vector3 Slab = new(0.136f, 0.0289f, 0.204f);
    private const float SlabMass = 0.2f;
    private const float DropHeight = 0.39f;

    public enum Under { Held, Free }

    [Theory]
    [InlineData(Under.Held, 0f, 0f, -10f, 0f)]      // straight onto it, tipped as the box lets packs out
    [InlineData(Under.Held, 0.07f, 0f, -10f, 0f)]   // half over its long edge
    [InlineData(Under.Held, 0.03f, 0.06f, -10f, 90f)] // across it
    [InlineData(Under.Free, 0.02f, 0.03f, -10f, 30f)] // onto one that is free to move
    public void A_light_slab_dropped_on_another_lands_on_it_and_lies_still(Under under, float dx, float dz, float tilt, float turn)
    {
        Tray();
        var (lower, lowerBody) = Box(new Vector3(0f, Slab.Y / 2f, 0f), Slab, name: "lower");
        lowerBody!.Mass = SlabMass;
        lowerBody.CollisionDetection = CollisionDetectionMode.ContinuousSpeculative;
        if (under == Under.Held) lowerBody.IsKinematic = true;
        Assert.True(Driver.Until(() => lowerBody.IsSleeping, 2f), "the lower slab never came to rest");

        var (upper, upperBody) = Box(new Vector3(dx, Slab.Y * 1.5f + DropHeight, dz), Slab, rotation: Euler(tilt, turn, 0f), name: "upper");
        upperBody!.Mass = SlabMass;
        upperBody.CollisionDetection = CollisionDetectionMode.ContinuousSpeculative;

        float deepest = 0f;
        var settled = new List<Vector3>();
        for (int frame = 0; frame < 360; frame++)
        {
            Frame();
            deepest = MathF.Max(deepest, Overlap(lower, upper));
            if (frame >= 240) settled.Add(upper.Transform.Position);
        }

        // It lands about 2.3 m/s, 2 cm a step: found only once in it, it went 15 to 18 mm into the 29 mm slab and
        // came out of it again, or through it.
        Assert.True(deepest < Slab.Y / 4f, $"the upper slab went {deepest * 1000f:0.0} mm into the lower one");
        Assert.True(Overlap(lower, upper) < 0.0015f, $"the upper slab ended {Overlap(lower, upper) * 1000f:0.0} mm into the lower one");
        // On the lower one, or leaning from it onto the tray, and still for the last second, without a tremble.
        Assert.True(upper.Transform.Position.Y > Slab.Y, $"the upper slab ended at {upper.Transform.Position}");
        Assert.True(upperBody.IsSleeping, $"the upper slab still moves at {upper.Transform.Position}");
        Assert.All(settled, p => Near(settled[0], p, 0.001f, "the settled upper slab"));
        if (under == Under.Free)
            Assert.InRange(lower.GetComponent<BoxCollider>()!.Bounds.Min.Y, TrayTop - 0.003f, TrayTop + 0.001f);
        AssertNoErrors();
    }

    private static float Overlap(SceneObject a, SceneObject b) => OrientedBox.Overlap(Placed(a), Placed(b));

    private static OrientedBox Placed(SceneObject obj)
    {
        var collider = obj.GetComponent<BoxCollider>()!;
        return OrientedBox.Of(obj.Transform, new Bounds(collider.Center, collider.Size));
    }
}
