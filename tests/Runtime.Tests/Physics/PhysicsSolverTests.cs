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

        Assert.True(Driver.Until(() => bricks.All(b => b.Body.IsSleeping), 3f),
            $"{bricks.Count(b => !b.Body.IsSleeping)} of {count} bricks still awake after 3 s");
        // Each contact gives a little under the weight above it (Jitter lets bodies overlap by up to a millimetre);
        // none slides aside more than a hair.
        for (int i = 0; i < count; i++)
        {
            var (obj, _, start) = bricks[i];
            var now = obj.Transform.Position;
            float aside = Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(now.X, now.Z));
            Assert.True(aside < 0.003f, $"{obj.Name} slid {aside * 1000f:F2} mm aside");
            Assert.True(start.Y - now.Y < 0.001f * (i + 1), $"{obj.Name} sank {(start.Y - now.Y) * 1000f:F2} mm");
        }
        AssertNoErrors();
    }
}
