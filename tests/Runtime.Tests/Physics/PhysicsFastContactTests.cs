using System.Numerics;

namespace BoxedBuilds.Runtime.Tests;

/// <summary>Fast continuous bodies get contacts ahead of them: they land on what they reach instead of passing into
/// it, spinning or not, and leave alone what they only pass by.</summary>
public class PhysicsFastContactTests : PhysicsFixture
{
    // A plate and a tile of the size the game pours (2x4 and 1x2 studs at its usual scale).
    private static readonly Vector3 Plate = new(0.054f, 0.0162f, 0.108f);
    private static readonly Vector3 Tile = new(0.027f, 0.0081f, 0.054f);

    /// <summary>The floor as the game's tray has it: its top at 0, far deeper than any piece.</summary>
    private void DeepFloor()
    {
        var floor = Obj("floor");
        floor.Transform.Position = new Vector3(0f, -0.15f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.3f, 1f);
    }

    [Theory]
    [InlineData("plate", 0.4f, 12f, 0f, 0f)]     // tumbling end over end
    [InlineData("plate", 0.4f, 0f, 0f, 20f)]     // rolling about its long side
    [InlineData("plate", 0.6f, 8f, 15f, 6f)]
    [InlineData("tile", 0.4f, 25f, 0f, 10f)]
    [InlineData("tile", 0.6f, 0f, 30f, 30f)]
    public void A_spinning_thin_piece_dropped_on_the_floor_lands_on_it(string kind, float height, float wx, float wy, float wz)
    {
        DeepFloor();
        var size = kind == "plate" ? Plate : Tile;
        var (piece, body) = Box(new Vector3(0f, height, 0f), size, rotation: Euler(35f, 20f, 10f), name: kind);
        body!.AngularVelocity = new Vector3(wx, wy, wz);
        var collider = piece.GetComponent<BoxCollider>()!;

        float lowestCentre = float.PositiveInfinity;
        for (int frame = 0; frame < 480; frame++)
        {
            Frame();
            lowestCentre = MathF.Min(lowestCentre, piece.Transform.Position.Y);
        }

        // A corner may dig in for a moment; its middle never goes below the floor's top, and it ends lying on it.
        Assert.True(lowestCentre > 0f, $"the {kind}'s middle went down to {lowestCentre}");
        Assert.True(body.IsSleeping, $"the {kind} still moves at {piece.Transform.Position}");
        Assert.InRange(collider.Bounds.Min.Y, -0.003f, 0.001f);
        AssertNoErrors();
    }

    [Fact]
    public void A_fast_piece_passing_by_leaves_a_sleeping_one_asleep()
    {
        Tray();
        var (_, sleeper) = Box(new Vector3(0f, Brick.Y / 2, 0f), Brick, name: "sleeper");
        Assert.True(Driver.Until(() => sleeper!.IsSleeping, 2f), "the sleeper never fell asleep");
        // Across the tray, 5 mm beside the sleeper and 1 cm over the tray, far too fast for discrete contacts.
        var (flyer, body) = Box(new Vector3(-0.5f, Brick.Y / 2 + 0.01f, Brick.Z + 0.005f), Brick, name: "flyer");
        body!.UseGravity = false;
        body.Velocity = new Vector3(3f, 0f, 0f);

        Seconds(0.4f);

        Assert.True(flyer.Transform.Position.X > 0.5f, $"the flyer stopped at {flyer.Transform.Position}");
        Assert.True(sleeper!.IsSleeping, "the sleeper was woken by a piece that only passed it");
        AssertNoErrors();
    }
}
