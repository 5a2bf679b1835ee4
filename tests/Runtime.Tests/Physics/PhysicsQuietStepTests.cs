/*
 * Checks that steps which skip work still leave every tested body in the right place. Each test
 * lets its scene settle or freeze, and reads the world's step or freeze counters around the action
 * to see which kind of step ran. It then compares transforms with where the bodies should be, so a
 * saving that loses a pose or misses a needed wake-up fails. The counters only grow, so the tests
 * compare differences with a baseline rather than absolute values.
 */
using System.Numerics;

namespace BoxedBuilds.Runtime.Tests;

/// <summary>The bookkeeping a step skips while little moves: layers looked at only after a layer changed, poses written
/// back only for what a step moved. What every body does must stay the same.</summary>
public class PhysicsQuietStepTests : PhysicsFixture
{
    [Fact]
    public void Kinematic_bodies_moved_clear_of_everything_write_their_poses_parents_first()
    {
        Tray();
        var (brick, _) = Box(new Vector3(0f, Brick.Y / 2, 0f), Brick);
        var carrier = Obj("carrier");
        carrier.Transform.Position = new Vector3(0f, 1f, 0f);
        carrier.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.02f, 0.2f);
        // A child transform with a rigidbody of its own: writing the carrier's pose moves it too,
        // so its own pose must be written after its parent's or it ends up displaced.
        var carried = Obj("carried", carrier.Transform);
        carried.Transform.LocalPosition = new Vector3(0.3f, 0f, 0f);
        carried.AddComponent<BoxCollider>().Size = new Vector3(0.05f, 0.05f, 0.05f);
        var outer = carrier.AddComponent<Rigidbody>();
        var inner = carried.AddComponent<Rigidbody>();
        outer.IsKinematic = inner.IsKinematic = true;
        // The brick gets a second to come to rest before the baseline is read, so its settling
        // does not count as full steps.
        Seconds(1f);
        long full = Physics.FullStepCount, kinematicOnly = Physics.KinematicOnlyStepCount;
        var brickAt = brick.Transform.Position;

        for (int i = 1; i <= 30; i++)
        {
            var outerTarget = new Vector3(0.01f * i, 1f, 0f);
            // A world position that ignores the carrier's motion: at i = 10 the carrier is at
            // (0.1, 1, 0), turned 20 degrees, while the child must be at (-0.3, 1.25, 0.1).
            var innerTarget = new Vector3(-0.3f, 1.2f + 0.005f * i, 0.01f * i);
            var turn = Euler(0f, 2f * i, 0f);
            outer.MovePosition(outerTarget);
            outer.MoveRotation(turn);
            inner.MovePosition(innerTarget);
            Frame();
            Near(outerTarget, carrier.Transform.Position, 1e-5f, $"carrier at frame {i}");
            // The absolute value accepts q and -q, which are the same rotation; the limit allows
            // about 0.16 degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(turn, carrier.Transform.Rotation)) > 1f - 1e-6f, $"carrier turned to {carrier.Transform.Rotation} at frame {i}");
            Near(innerTarget, carried.Transform.Position, 1e-5f, $"carried at frame {i}");
        }

        // Thirty frames give about thirty steps, so two are left as slack for the start of the
        // motion.
        Assert.True(Physics.KinematicOnlyStepCount - kinematicOnly >= 28, $"{Physics.KinematicOnlyStepCount - kinematicOnly} kinematic-only steps");
        Assert.True(Physics.FullStepCount - full <= 2, $"{Physics.FullStepCount - full} full steps for bodies that touch nothing");
        Assert.Equal(brickAt, brick.Transform.Position);
        AssertNoErrors();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_layer_changed_in_a_quiet_world_drops_the_contacts_it_switches_off(bool colliderOnChild)
    {
        Physics.IgnoreLayerCollision(0, 8);
        Tray();
        // Catches the piece one unit down; layer 9 is not the one ignored above, so a piece on
        // layer 8 still lands here.
        Tray(top: -1f, layer: 9, name: "floor");
        var piece = Obj("piece");
        piece.Transform.Position = new Vector3(0f, Brick.Y / 2, 0f);
        // With the collider on a child, the layer changes on an object that has no rigidbody
        // itself, and the change must still reach the parent's body.
        var shaped = colliderOnChild ? Obj("shell", piece.Transform) : piece;
        shaped.AddComponent<BoxCollider>().Size = Brick;
        var body = piece.AddComponent<Rigidbody>();
        body.Mass = 100f;
        Seconds(1f);
        Assert.True(body.IsSleeping, "the piece should rest on the tray");
        Near(Brick.Y / 2, piece.Transform.Position.Y, 0.003f, "resting on layer 0");
        long full = Physics.FullStepCount;

        shaped.Layer = 8;
        Seconds(2f);

        Assert.True(Physics.FullStepCount > full, "the change must wake the world");
        // The centre ends at -0.98, on the lower floor; had the old contact with the tray
        // survived, it would still be at 0.02.
        Near(-1f + Brick.Y / 2, piece.Transform.Position.Y, 0.003f, "after moving to layer 8");
        AssertNoErrors();
    }

    public enum StaticMove { ClearOfThePile, FromUnderAPiece }

    [Theory]
    [InlineData(StaticMove.ClearOfThePile)]
    [InlineData(StaticMove.FromUnderAPiece)]
    public void A_static_body_moved_by_code_costs_a_full_step_only_when_it_can_touch_a_dynamic_one(StaticMove move)
    {
        Tray();
        var ledge = Box(new Vector3(0.6f, 0.1f, 0f), new Vector3(0.2f, 0.02f, 0.2f), body: false, name: "ledge").Obj;
        var (brick, body) = Box(new Vector3(0.6f, 0.11f + Brick.Y / 2, 0f), Brick);
        var (pile, _) = Box(new Vector3(0f, Brick.Y / 2, 0f), Brick);
        var sign = Box(new Vector3(-0.6f, 0.5f, 0f), new Vector3(0.1f, 0.1f, 0.02f), body: false, name: "sign").Obj;
        Seconds(1.5f);
        Assert.True(body!.IsSleeping, "the piece on the ledge should rest");
        long full = Physics.FullStepCount;
        var moved = move == StaticMove.ClearOfThePile ? sign : ledge;
        var start = moved.Transform.Position;

        for (int i = 1; i <= 30; i++)
        {
            // Set directly on the transform, 2 cm a frame. The ledge reaches 0.1 to each side in Z
            // and the brick 0.06, so the ledge is wholly clear of it after 0.16, at i = 8.
            moved.Transform.Position = start + new Vector3(0f, 0f, 0.02f * i);
            Frame();
        }
        Seconds(1f);

        var end = start + new Vector3(0f, 0f, 0.6f);
        // The ray starts one unit above the end position. Hitting the moved object, not the tray
        // below, shows that queries see its new place even when no full step ran.
        Assert.True(Physics.Raycast(new Ray(end + new Vector3(0f, 1f, 0f), -Vector3.UnitY), out var hit), "nothing under the ray");
        Assert.Same(moved, hit.Collider.SceneObject);
        if (move == StaticMove.ClearOfThePile)
        {
            Assert.Equal(full, Physics.FullStepCount);
            Near(0.11f + Brick.Y / 2, brick.Transform.Position.Y, 0.002f, "the piece on the ledge");
        }
        else
        {
            Assert.True(Physics.FullStepCount > full, "the ledge left from under the piece without a full step");
            Near(Brick.Y / 2, brick.Transform.Position.Y, 0.004f, "the piece, fallen to the tray");
        }
        Near(Brick.Y / 2, pile.Transform.Position.Y, 0.002f, "the piece on the tray");
        AssertNoErrors();
    }

    [Fact]
    public void Bodies_frozen_at_rest_are_written_where_their_last_step_left_them()
    {
        Tray();
        var pieces = new List<(SceneObject Obj, Rigidbody Body)>();
        for (int i = 0; i < 6; i++)
        {
            var (obj, body) = Box(new Vector3(0.05f * (i % 3) - 0.05f, 0.05f + 0.05f * i, 0.02f * (i % 2)), Brick, rotation: Euler(7f * i, 31f * i, 5f * i), name: $"piece {i}");
            pieces.Add((obj, body!));
        }
        // Read before the first frame, so every piece adds at least one freeze; one that thaws and
        // freezes again adds more, hence the "at least" below.
        long frozen = Physics.FreezeCount;
        Assert.True(Driver.Until(() => pieces.All(p => p.Body.IsSleeping), 4f), "the pieces should come to rest");
        Assert.True(Physics.FreezeCount - frozen >= pieces.Count, $"{Physics.FreezeCount - frozen} freezes");
        Seconds(0.5f);

        foreach (var (obj, body) in pieces)
        {
            // The position to the bit; the rotation within the rounding of its normalisation (a step at rest turns
            // it by up to 4e-4 rad).
            Assert.Equal(body.BodyPosition, obj.Transform.Position);
            // A difference by component, not an angle. A missed turn of 4e-4 rad would show as
            // about 2e-4, a hundred times the limit, so a pose one such step old is caught.
            var turn = body.BodyRotation - obj.Transform.Rotation;
            Assert.True(new Vector4(turn.X, turn.Y, turn.Z, turn.W).Length() < 2e-6f, $"{obj.Name} written at {obj.Transform.Rotation}, frozen at {body.BodyRotation}");
        }
        AssertNoErrors();
    }
}
