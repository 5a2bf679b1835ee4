using System.Numerics;

namespace BoxedBuilds.Runtime.Tests;

/// <summary>The solver's effort (iterations and substeps) is enough for what the game stacks: stacks stand still,
/// without creeping, and fall asleep.</summary>
public class PhysicsSolverTests : PhysicsFixture
{
    [Theory]
    [InlineData(6, 0f)]       // straight up
    [InlineData(5, 0.012f)]   // each brick a fifth of its length past the one under it, still over its support
    public void A_stack_of_bricks_stands_still_and_falls_asleep(int count, float step)
    {
        Tray();
        var bricks = new List<(SceneObject Obj, Rigidbody Body, Vector3 Start)>();
        for (int i = 0; i < count; i++)
        {
            var start = new Vector3(0f, Brick.Y * (i + 0.5f), step * i);
            var (obj, body) = Box(start, Brick, name: $"brick {i}");
            bricks.Add((obj, body!, start));
        }

        StandsStillAndFallsAsleep(bricks);
    }

    /// <summary>The stack falls asleep within 3 s where it was built. Each contact gives a little under the weight
    /// above it (Jitter lets bodies overlap by up to a millimetre); none slides aside more than a hair.</summary>
    private void StandsStillAndFallsAsleep(List<(SceneObject Obj, Rigidbody Body, Vector3 Start)> stack)
    {
        Assert.True(Driver.Until(() => stack.All(b => b.Body.IsSleeping), 3f),
            $"{stack.Count(b => !b.Body.IsSleeping)} of {stack.Count} still awake after 3 s");
        for (int i = 0; i < stack.Count; i++)
        {
            var (obj, _, start) = stack[i];
            var now = obj.Transform.Position;
            float aside = Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(now.X, now.Z));
            Assert.True(aside < 0.003f, $"{obj.Name} slid {aside * 1000f:F2} mm aside");
            Assert.True(start.Y - now.Y < 0.001f * (i + 1), $"{obj.Name} sank {(start.Y - now.Y) * 1000f:F2} mm");
        }
        AssertNoErrors();
    }

    // The largest and the smallest piece the game pours, at its usual scale (studs counted in): a 2x6 brick and a
    // 1x1 plate. Every piece weighs the same, so the plate carries a brick six times its length and 36 times its bulk.
    private static readonly Vector3 LargestPiece = new(0.048f, 0.0336f, 0.144f);
    private static readonly Vector3 SmallestPiece = new(0.024f, 0.0144f, 0.024f);

    [Theory]
    [InlineData("LSLSL", 0f)]   // bricks balanced on plates, all one way
    [InlineData("LSLSL", 90f)]  // each brick turned across the one under it
    [InlineData("LSSSS", 0f)]   // a tower of plates on a brick
    [InlineData("SLSL", 45f)]   // a brick on a plate on the tray
    public void A_stack_of_the_largest_and_smallest_pieces_stands_still_and_falls_asleep(string layers, float turn)
    {
        Tray();
        var pieces = new List<(SceneObject Obj, Rigidbody Body, Vector3 Start)>();
        float y = 0f;
        for (int i = 0; i < layers.Length; i++)
        {
            var size = layers[i] == 'L' ? LargestPiece : SmallestPiece;
            var start = new Vector3(0f, y + size.Y / 2f, 0f);
            var (obj, body) = Box(start, size, rotation: Euler(0f, turn * i, 0f), name: $"{layers[i]} {i}");
            pieces.Add((obj, body!, start));
            y += size.Y;
        }

        StandsStillAndFallsAsleep(pieces);
    }
}
