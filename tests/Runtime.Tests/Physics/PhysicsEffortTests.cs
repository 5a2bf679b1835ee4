using System.Numerics;

namespace BoxedBuilds.Runtime.Tests;

/// <summary>The work the physics saves: steps skipped while everything sleeps, contacts ahead only for fast bodies. None of
/// it may change what a body does.</summary>
public class PhysicsEffortTests : PhysicsFixture
{
    // A plate and a brick of the size the game pours (2x4 studs at its usual scale, studs included).
    private static readonly Vector3 Plate = new(0.054f, 0.0162f, 0.108f);
    private static readonly Vector3 SmallBrick = new(0.054f, 0.038f, 0.108f);

    private List<Rigidbody> Pile(int count)
    {
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < count; i++)
        {
            var size = i % 3 == 0 ? Plate : SmallBrick;
            var position = new Vector3(0.04f * (i % 5) - 0.08f, 0.08f + 0.03f * i, 0.03f * (i % 4) - 0.05f);
            bodies.Add(Box(position, size, rotation: Euler(13f * i, 29f * i, 7f * i), name: $"piece {i}").Body!);
        }
        return bodies;
    }

    /// <summary>Runs frames until every body sleeps; fails after <paramref name="seconds"/>.</summary>
    private void UntilAsleep(IReadOnlyList<Rigidbody> bodies, float seconds)
    {
        Assert.True(Driver.Until(() => bodies.All(b => b.IsSleeping), seconds),
            $"{bodies.Count(b => !b.IsSleeping)} of {bodies.Count} bodies still awake after {seconds} s");
    }

    /// <summary>Seconds from the drop until the 30-piece pile sleeps: it lands and settles in about 1.5 s, and a body
    /// at rest sleeps after a third of a second; a pile kept awake by jitter or creep, or resting too long, goes over.</summary>
    private const float PileSleepsWithin = 2.5f;

    [Fact]
    public void A_settled_pile_falls_asleep_and_its_steps_cost_no_simulation()
    {
        Tray();
        var pile = Pile(30);

        UntilAsleep(pile, PileSleepsWithin);
        Assert.Equal(0, Physics.AwakeBodies);
        long steps = Physics.StepCount, full = Physics.FullStepCount;
        var poses = pile.Select(b => b.Transform.Position).ToList();
        Seconds(1f);

        Assert.Equal(120, Physics.StepCount - steps);
        Assert.Equal(full, Physics.FullStepCount);
        Assert.Equal(poses, pile.Select(b => b.Transform.Position).ToList());
        AssertNoErrors();
    }

    [Theory]
    [InlineData(0.02f, 0f)]   // 2 cm/s: a piece creeping across the tray
    [InlineData(0f, 0.2f)]    // about 11 degrees a second: a piece turning over slowly
    public void A_body_moving_slowly_enough_to_see_does_not_fall_asleep_in_mid_motion(float speed, float turnRate)
    {
        var (obj, body) = Box(new Vector3(0f, 0.5f, 0f), SmallBrick);
        body!.UseGravity = false;
        Frame();
        body.Velocity = new Vector3(speed, 0f, 0f);
        body.AngularVelocity = new Vector3(0f, turnRate, 0f);
        Seconds(2f);
        var position = obj.Transform.Position;
        var rotation = obj.Transform.Rotation;

        // Still going in the quarter second after: the old limits (3 cm/s, 18 degrees a second) had frozen it at 1 s.
        Seconds(0.25f);
        Assert.False(body.IsSleeping);
        float crept = obj.Transform.Position.X - position.X;
        float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(rotation, obj.Transform.Rotation)), 0f, 1f));
        Assert.True(crept >= 0.25f * speed * 0.25f, $"crept {crept} in the last quarter second");
        Assert.True(turned >= 0.25f * turnRate * 0.25f, $"turned {turned} rad in the last quarter second");
        AssertNoErrors();
    }

    public enum Poke { Velocity, MovedByCode, SupportRemoved, KinematicPush }

    [Theory]
    [InlineData(Poke.Velocity)]
    [InlineData(Poke.MovedByCode)]
    [InlineData(Poke.SupportRemoved)]
    [InlineData(Poke.KinematicPush)]
    public void A_sleeping_world_wakes_for_the_very_next_step(Poke poke)
    {
        Tray();
        var ledge = Box(new Vector3(0.5f, 0.1f, 0f), new Vector3(0.2f, 0.02f, 0.2f), body: false, name: "ledge").Obj;
        var (brick, body) = Box(new Vector3(0.5f, 0.11f + Brick.Y / 2, 0f), Brick);
        var (pusherObj, pusher) = Box(new Vector3(-0.5f, 0.06f, 0f), new Vector3(0.05f, 0.1f, 0.3f), name: "pusher");
        pusher!.IsKinematic = true;
        UntilAsleep([body!, pusher], 4f);
        Seconds(0.5f);
        var before = brick.Transform.Position;

        switch (poke)
        {
            case Poke.Velocity: body!.Velocity = new Vector3(0f, 1f, 0f); break;
            case Poke.MovedByCode: brick.Transform.Position = before + new Vector3(0f, 0.2f, 0f); break;
            case Poke.SupportRemoved: Scene.Destroy(ledge); break;
            case Poke.KinematicPush: pusherObj.Transform.TweenPosition(new Vector3(0.6f, 0.16f, 0f), 1f).SetEase(Ease.Linear); break;
        }
        if (poke == Poke.MovedByCode) before = brick.Transform.Position;
        Frames(2);
        if (poke != Poke.KinematicPush) Assert.NotEqual(before, brick.Transform.Position);

        Seconds(3f);
        float expectedY = poke == Poke.SupportRemoved ? Brick.Y / 2 : 0.11f + Brick.Y / 2;
        if (poke == Poke.KinematicPush) Assert.True(brick.Transform.Position.X > 0.6f, $"pushed brick at {brick.Transform.Position}");
        else Near(expectedY, brick.Transform.Position.Y, 0.004f, "brick height");
        AssertNoErrors();
    }

    [Fact]
    public void A_kinematic_body_moved_clear_of_everything_arrives_where_it_was_sent()
    {
        Tray();
        var pile = Pile(6);
        UntilAsleep(pile, 6f);
        var flyer = Obj("flyer");
        flyer.Transform.Position = new Vector3(0f, 1f, 0f);
        flyer.AddComponent<Rigidbody>().IsKinematic = true;
        Frame();
        long full = Physics.FullStepCount;

        flyer.Transform.TweenPosition(new Vector3(0.4f, 1.5f, -0.3f), 0.5f);
        flyer.Transform.TweenRotation(new Vector3(0f, 90f, 30f), 0.5f);
        Seconds(0.45f);
        Assert.True(Physics.FullStepCount - full <= 1, $"{Physics.FullStepCount - full} full steps for a body that touches nothing");
        Seconds(0.1f);

        var body = flyer.GetComponent<Rigidbody>()!;
        Near(new Vector3(0.4f, 1.5f, -0.3f), body.BodyPosition, 1e-4f, "flyer's body");
        Assert.True(MathF.Abs(Quaternion.Dot(Euler(0f, 90f, 30f), body.BodyRotation)) > 1f - 1e-6f, $"flyer's body turned to {body.BodyRotation}");
        // At rest, it falls asleep like any kinematic body, and then the steps cost nothing again.
        Seconds(1.5f);
        Assert.True(body.IsSleeping);
        Assert.Equal(0, Physics.AwakeBodies);
        AssertNoErrors();
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.6f)]
    public void A_thin_plate_on_the_floor_stays_on_it_when_bricks_land_on_it(float dropHeight)
    {
        // The floor as the game's tray has it: its top at 0, far deeper than any piece.
        var floor = Obj("floor");
        floor.Transform.Position = new Vector3(0f, -0.15f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.3f, 1f);
        var (plate, plateBody) = Box(new Vector3(0f, Plate.Y / 2, 0f), Plate, name: "plate");
        Seconds(0.5f);
        var bricks = new List<Rigidbody>();
        for (int i = 0; i < 6; i++)
            bricks.Add(Box(new Vector3(0.01f * (i % 3), dropHeight + 0.05f * i, 0.02f * (i % 2)), SmallBrick, rotation: Euler(20f * i, 40f * i, 10f * i)).Body!);

        float lowest = float.PositiveInfinity;
        for (int frame = 0; frame < 600; frame++)
        {
            Frame();
            lowest = MathF.Min(lowest, plate.GetComponent<BoxCollider>()!.Bounds.Max.Y);
        }

        // The landings may press it into the floor for a moment, never wholly below its top; then it rests on it.
        Assert.True(lowest > 0.002f, $"the plate's top went down to {lowest}");
        Assert.True(plateBody!.IsSleeping, $"the plate still moves at {plate.Transform.Position}");
        Assert.InRange(plate.GetComponent<BoxCollider>()!.Bounds.Min.Y, -0.003f, 0.001f);
        AssertNoErrors();
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(12f)]
    public void A_fast_thin_plate_thrown_at_a_thin_wall_stops_at_it(float speed)
    {
        Tray();
        var (wall, _) = Box(new Vector3(0.3f, 0.1f, 0f), new Vector3(0.01f, 0.2f, 0.6f), body: false, name: "wall");
        var (plate, body) = Box(new Vector3(-0.3f, 0.05f, 0f), Plate, name: "plate");
        body!.UseGravity = false;
        body.Velocity = new Vector3(speed, 0f, 0f);

        Seconds(1f);

        Assert.True(plate.Transform.Position.X < wall.Transform.Position.X, $"the plate went through the wall to {plate.Transform.Position}");
        AssertNoErrors();
    }
}
