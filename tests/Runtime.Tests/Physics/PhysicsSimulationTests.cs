/*
 * Runs small rigid-body scenes frame by frame and checks where bodies end up, whether they sleep
 * and how many the world holds. A test sets up a tray and boxes through helpers inherited from the
 * fixture, advances simulated time, then compares transforms, collider bounds or body state with
 * figures worked out from the layout. Setup comes before the first frame, and some tests run a
 * frame early so that a later change acts on a body already in the simulation. Heights follow from
 * the tray's top lying at y = 0, so a box lying flat has its centre at half its height. DropPile
 * builds its own scene instead, and Wedge supplies a mesh for the tests that need one.
 */
using System.Numerics;

namespace BoxedBuilds.Runtime.Tests;

public class PhysicsSimulationTests : PhysicsFixture
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(25f, 10f, 35f)]
    [InlineData(80f, 0f, 45f)]
    public void Bricks_dropped_on_the_tray_come_to_rest_on_it(float rx, float ry, float rz)
    {
        Tray();
        var bricks = new List<(SceneObject Obj, Rigidbody? Body)>();
        // Bricks start 0.2 apart in x, from -0.4 to 0.4, and alternate between z = 0 and z = 0.1.
        // Each is yawed 20 degrees more than the last, so one case covers five landings.
        for (int i = 0; i < 5; i++)
            bricks.Add(Box(new Vector3(-0.4f + 0.2f * i, 0.25f, 0.1f * (i % 2)), Brick, rotation: Euler(rx, ry + 20f * i, rz)));

        Seconds(6f);

        foreach (var (obj, body) in bricks)
        {
            Assert.True(body!.IsSleeping, $"{obj.Name} still moving at {obj.Transform.Position}");
            var bounds = obj.GetComponent<BoxCollider>()!.Bounds;
            // Resting on a face: the lowest corner is on the tray, sunk in by at most a few millimetres.
            Assert.InRange(bounds.Min.Y, TrayTop - 0.003f, TrayTop + 0.001f);
            // The face a tumbling brick lands on is not prescribed, so its resting height is
            // checked against a range instead of one value.
            Assert.InRange(bounds.Size.Y, 0.039f, 0.121f);
        }
        AssertNoErrors();
    }

    /// <summary>
    /// Compares final positions with exact float equality, without a tolerance. Two threaded runs
    /// must agree with each other, and a single-threaded run must agree with them, so the order in
    /// which threads finish may not leak into the result.
    /// </summary>
    [Fact]
    public void The_same_drop_ends_the_same_way_every_time_on_any_number_of_threads()
    {
        var first = DropPile(multiThreaded: true);
        var second = DropPile(multiThreaded: true);
        var single = DropPile(multiThreaded: false);

        Assert.Equal(first, second);
        Assert.Equal(first, single);
    }

    /// <summary>
    /// Builds a new scene on every call, so no state carries over between the compared runs. The
    /// pile need not have come to rest after 180 frames, because only equality between runs
    /// matters.
    /// </summary>
    private static List<Vector3> DropPile(bool multiThreaded)
    {
        var scene = new Scene();
        // Threading is chosen before any object exists, so the whole run uses one mode.
        scene.Physics.Threading = multiThreaded ? PhysicsThreading.MultiThreaded : PhysicsThreading.SingleThreaded;
        var tray = scene.CreateObject("tray");
        // The tray is 0.1 thick and centred at -0.05, which puts its top at y = 0.
        tray.Transform.Position = new Vector3(0f, -0.05f, 0f);
        tray.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.1f, 1f);
        var bricks = new List<SceneObject>();
        for (int i = 0; i < 40; i++)
        {
            // The offsets repeat every 7 bricks in x and every 3 in z while the height keeps
            // growing, from 0.1 to 2.05 for brick 39. The bricks therefore fall on one another in
            // a narrow column and collide a lot, which is where ordering differences would show.
            var brick = scene.CreateObject($"brick {i}", new Vector3(0.03f * (i % 7) - 0.1f, 0.1f + 0.05f * i, 0.02f * (i % 3)), Euler(17f * i, 31f * i, 7f * i));
            brick.AddComponent<BoxCollider>().Size = Brick;
            brick.AddComponent<Rigidbody>().CollisionDetection = CollisionDetectionMode.ContinuousSpeculative;
            bricks.Add(brick);
        }
        new HeadlessDriver(scene).Frames(180);
        return bricks.Select(b => b.Transform.Position).ToList();
    }

    /// <summary>
    /// The box is placed with its underside exactly at the tray's top, so there is no drop to
    /// settle from. Being pushed out, sinking or sliding by more than 2 mm in two seconds fails the
    /// test.
    /// </summary>
    [Fact]
    public void Box_stands_still_on_the_tray_from_the_first_frame()
    {
        Tray();
        var (obj, _) = Box(new Vector3(0.2f, Brick.Y / 2, 0f), Brick);
        Seconds(2f);
        Near(new Vector3(0.2f, Brick.Y / 2, 0f), obj.Transform.Position, 0.002f, "resting brick");
    }

    /// <summary>
    /// Selects how a test moves a kinematic body: through a request to the body, or by writing the
    /// object's transform directly. Both must lead the simulated body along the same path.
    /// </summary>
    public enum KinematicDrive { MovePosition, Transform }

    [Theory]
    [InlineData(KinematicDrive.MovePosition)]
    [InlineData(KinematicDrive.Transform)]
    public void Kinematic_body_follows_its_path_and_pushes_dynamic_bodies_ahead(KinematicDrive drive)
    {
        Tray();
        // The pusher is 0.1 high and centred at 0.06, so it travels 0.01 above the tray without
        // touching it, yet low enough to meet the brick.
        var (pusherObj, pusher) = Box(new Vector3(-0.6f, 0.06f, 0f), new Vector3(0.1f, 0.1f, 0.5f));
        pusher!.IsKinematic = true;
        var (brick, _) = Box(new Vector3(-0.2f, Brick.Y / 2, 0f), Brick);
        Frame();

        const int frames = 240;
        for (int i = 1; i <= frames; i++)
        {
            // Moves 1/240 along x per frame, from -0.6 to 0.4. With a half width of 0.05 the front
            // face finishes at 0.45.
            var target = new Vector3(-0.6f + 1.0f * i / frames, 0.06f, 0f);
            if (drive == KinematicDrive.MovePosition) pusher.MovePosition(target);
            else pusherObj.Transform.Position = target;
            Frame();
            // The transform is compared only for MovePosition, where the simulation has to write
            // it back. In the other mode the test has just set it itself, so only the body's own
            // position says anything.
            if (drive == KinematicDrive.MovePosition) Near(target, pusherObj.Transform.Position, 1e-4f, $"pusher at frame {i}");
            Near(target, pusher.BodyPosition, 1e-4f, $"simulated pusher at frame {i}");
        }

        // The pusher's front face ends at x = 0.45; the brick was shoved ahead of it and stayed on the tray.
        var p = brick.Transform.Position;
        Assert.True(p.X > 0.45f + 0.02f, $"brick left at {p}");
        Assert.InRange(p.Y, 0f, 0.07f);
        Assert.InRange(MathF.Abs(p.Z), 0f, 0.3f);
    }

    [Theory]
    [InlineData(KinematicDrive.MovePosition)]
    [InlineData(KinematicDrive.Transform)]
    public void Kinematic_body_turned_by_code_follows_and_sleeps_once_still(KinematicDrive drive)
    {
        var (obj, body) = Box(new Vector3(0.2f, 0.5f, 0f), new Vector3(0.3f, 0.05f, 0.05f));
        body!.IsKinematic = true;
        Frame();

        for (int i = 1; i <= 60; i++)
        {
            // Turns 1.5 degrees per frame, reaching 90 degrees at frame 60.
            var target = Euler(0f, 1.5f * i, 0f);
            if (drive == KinematicDrive.MovePosition) body.MoveRotation(target);
            else obj.Transform.Rotation = target;
            Frame();
            // A quaternion and its negative describe the same rotation, hence the absolute value.
            // The dot product is the cosine of half the angle between the two, so this limit
            // allows about 0.16 degrees of error.
            Assert.True(MathF.Abs(Quaternion.Dot(target, body.BodyRotation)) > 1f - 1e-6f, $"frame {i}: {body.BodyRotation} for {target}");
        }
        Near(new Vector3(0.2f, 0.5f, 0f), obj.Transform.Position, 1e-5f, "turned in place");

        // No new target is given from here on, so the velocity derived from the turning must die
        // away before the body can sleep.
        Seconds(3f);
        Assert.True(body.IsSleeping, $"v {body.Velocity} w {body.AngularVelocity}");
    }

    [Fact]
    public void Trigger_does_not_hold_a_falling_box()
    {
        Tray();
        // The zone spans 1 by 1 across the box's path at y = 0.3, so a box dropped from 0.6 cannot
        // miss it. If the zone were solid, the box would stop well above the tray.
        var (zone, _) = Box(new Vector3(0f, 0.3f, 0f), new Vector3(1f, 0.05f, 1f), body: false, name: "zone");
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var (brick, _) = Box(new Vector3(0f, 0.6f, 0f), Brick);

        Seconds(2f);

        Near(Brick.Y / 2, brick.Transform.Position.Y, 0.003f, "brick height");
    }

    /// <summary>
    /// The first case ignores the box's layer and drops it to the floor at -1. The second uses a
    /// layer outside the ignored pair, and the third restores the pair first, so both stay on the
    /// tray.
    /// </summary>
    [Theory]
    [InlineData(8, false, true)]
    [InlineData(1, false, false)]
    [InlineData(8, true, false)]
    public void Ignored_layer_pairs_pass_through_each_other(int boxLayer, bool switchedBackOn, bool fallsThrough)
    {
        Physics.IgnoreLayerCollision(0, 8);
        // The layers are given in the opposite order to the call that ignored them, so this also
        // checks that a pair has no direction.
        if (switchedBackOn) Physics.IgnoreLayerCollision(8, 0, ignore: false);
        Tray(layer: 0);
        Tray(top: -1f, layer: 9, name: "floor");
        var (brick, _) = Box(new Vector3(0f, 0.2f, 0f), Brick, layer: boxLayer);

        Seconds(2f);

        float expected = fallsThrough ? -1f + Brick.Y / 2 : Brick.Y / 2;
        Near(expected, brick.Transform.Position.Y, 0.003f, $"box on layer {boxLayer}");
        Assert.Equal(fallsThrough, Physics.GetIgnoreLayerCollision(boxLayer, 0));
    }

    [Fact]
    public void Layer_is_read_when_the_contact_is_considered()
    {
        Physics.IgnoreLayerCollision(0, 8);
        Tray();
        Tray(top: -1f, layer: 9, name: "floor");
        var (brick, body) = Box(new Vector3(0f, Brick.Y / 2, 0f), Brick);
        Seconds(1f);
        Near(Brick.Y / 2, brick.Transform.Position.Y, 0.003f, "resting on layer 0");

        brick.Layer = 8;
        // The box may have fallen asleep during its second at rest. Waking it gets its contact
        // with the tray considered again, now with layer 8.
        body!.WakeUp();
        Seconds(2f);

        Near(-1f + Brick.Y / 2, brick.Transform.Position.Y, 0.003f, "after moving to layer 8");
    }

    /// <summary>
    /// At normal speed one frame makes one step, so 120 frames give 120. At scale 0.5 the time of
    /// two frames adds up to one step, giving 60, and at scale 2 each frame makes two, giving 240.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 60)]
    [InlineData(1f, 120)]
    [InlineData(2f, 240)]
    public void Steps_follow_scaled_time(float timeScale, int expectedSteps)
    {
        var (obj, _) = Box(new Vector3(0f, 5f, 0f), Brick);
        Frame();
        // Steps are counted from here, so the frame already run does not enter the expected
        // number.
        long before = Physics.StepCount;
        var start = obj.Transform.Position;
        Scene.Time.TimeScale = timeScale;

        Frames(120);

        Assert.Equal(expectedSteps, Physics.StepCount - before);
        if (expectedSteps == 0) Assert.Equal(start, obj.Transform.Position);
        else Assert.True(obj.Transform.Position.Y < start.Y);
    }

    [Fact]
    public void Time_scale_zero_freezes_a_falling_box_until_time_runs_again()
    {
        var (obj, body) = Box(new Vector3(0f, 5f, 0f), Brick);
        Frames(30);
        var velocity = body!.Velocity;
        var position = obj.Transform.Position;

        Scene.Time.TimeScale = 0f;
        Frames(120);
        Assert.Equal(position, obj.Transform.Position);
        // Velocity must survive the pause unchanged, not just the position, so that the fall can
        // carry on from it.
        Assert.Equal(velocity, body.Velocity);

        Scene.Time.TimeScale = 1f;
        Frame();
        Assert.True(obj.Transform.Position.Y < position.Y);
    }

    [Fact]
    public void A_long_frame_runs_at_most_the_step_cap()
    {
        Box(new Vector3(0f, 5f, 0f), Brick);
        Frame();
        long before = Physics.StepCount;
        Scene.Step(1f);
        Assert.Equal(Physics.MaxStepsPerFrame, Physics.StepCount - before);
        // One ordinary frame after the long one must add exactly one step. Time beyond the cap is
        // dropped, not carried over to be caught up later.
        Frame();
        Assert.Equal(Physics.MaxStepsPerFrame + 1, Physics.StepCount - before);
    }

    [Fact]
    public void Switching_kinematic_at_run_time_stops_the_body_and_lets_it_fall_from_rest()
    {
        Tray();
        var (obj, body) = Box(new Vector3(0f, 1f, 0f), Brick);
        Frames(30);
        // Thirty steps of 1/120 s reach about -2.45, far beyond the roughly -0.16 allowed after
        // release, so speed kept through the hold could not pass unnoticed.
        Assert.True(body!.Velocity.Y < -2f);

        body.IsKinematic = true;
        // Read before another frame runs, so the switch itself has to clear the velocity.
        Assert.Equal(Vector3.Zero, body.Velocity);
        var held = obj.Transform.Position;
        Frames(60);
        Near(held, obj.Transform.Position, 1e-5f, "kinematic body");

        body.IsKinematic = false;
        Frame();
        // Falling from rest: one step of gravity, not the speed it had before it was held.
        Assert.InRange(body.Velocity.Y, -9.81f * 2f / 120f, 0f);
        Seconds(2f);
        Near(Brick.Y / 2, obj.Transform.Position.Y, 0.003f, "landed brick");
    }

    [Theory]
    [InlineData(Removal.DestroyObject)]
    [InlineData(Removal.DestroyCollider)]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    public void Removed_support_lets_the_sleeping_box_on_it_fall(Removal removal)
    {
        Tray();
        var (support, _) = Box(new Vector3(0f, 0.1f, 0f), new Vector3(0.2f, 0.2f, 0.2f), body: false, name: "support");
        var (brick, body) = Box(new Vector3(0f, 0.2f + Brick.Y / 2, 0f), Brick);
        Seconds(3f);
        // The box must be asleep before its support goes. Nothing in the test wakes it afterwards,
        // so the removal has to do so, or the box would hang in the air.
        Assert.True(body!.IsSleeping);

        Remove(support, removal);
        Seconds(2f);

        Near(Brick.Y / 2, brick.Transform.Position.Y, 0.003f, "brick after its support went");
        AssertNoErrors();
    }

    [Fact]
    public void Destroying_bodies_takes_them_out_of_the_world()
    {
        Tray();
        var (a, _) = Box(new Vector3(0f, 0.5f, 0f), Brick);
        var (b, _) = Box(new Vector3(0.3f, 0.5f, 0f), Brick, body: false);
        Frame();
        // The tray, the box with a Rigidbody and the box with only a collider count as one body
        // each.
        Assert.Equal(3, Physics.BodyCount);

        Scene.Destroy(a);
        Scene.Destroy(b);
        Frames(2);

        Assert.Equal(1, Physics.BodyCount);
        AssertNoErrors();
    }

    [Fact]
    public void Rigidbody_added_after_its_collider_takes_the_collider_with_it()
    {
        Tray();
        var (obj, _) = Box(new Vector3(0f, 0.3f, 0f), Brick, body: false);
        // Puts the collider into the world without a Rigidbody first, so the later AddComponent
        // has to convert an existing entry.
        Frame();
        var body = obj.AddComponent<Rigidbody>();

        Seconds(2f);

        Assert.Same(body, obj.GetComponent<Collider>()!.AttachedRigidbody);
        Near(Brick.Y / 2, obj.Transform.Position.Y, 0.003f, "brick that became dynamic");
        // The tray and the brick. A third body would mean the collider's earlier static entry was
        // left behind.
        Assert.Equal(2, Physics.BodyCount);
    }

    [Fact]
    public void Piece_built_while_inactive_gets_a_box_fitted_to_its_scaled_mesh()
    {
        Tray();
        var mesh = PhysicsSimulationTests.Wedge(new Vector3(-0.03f, -0.02f, -0.06f), 0.06f, 0.04f, 0.12f);
        var piece = Obj("piece");
        piece.SetActive(false);
        piece.Transform.Position = new Vector3(0f, 0.4f, 0f);
        piece.AddComponent<MeshFilter>().Mesh = mesh;
        var body = piece.AddComponent<Rigidbody>();
        piece.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        body.Mass = 100f;
        body.CollisionDetection = CollisionDetectionMode.ContinuousSpeculative;
        var box = piece.AddComponent<BoxCollider>();
        piece.SetActive(true);

        Seconds(3f);

        // Size and centre stay in the mesh's unscaled units, 0.06 x 0.04 x 0.12, although the
        // object is scaled by 2. The scale shows only in the world bounds checked below.
        Assert.Equal(mesh.Bounds.Size, box.Size);
        Assert.Equal(mesh.Bounds.Center, box.Center);
        // The wedge's box is 0.06 x 0.04 x 0.12, doubled: it lies on its largest face, 0.08 thick.
        Assert.True(body.IsSleeping);
        Assert.InRange(box.Bounds.Min.Y, TrayTop - 0.003f, TrayTop + 0.001f);
        Assert.InRange(box.Bounds.Size.Y, 0.079f, 0.081f);
    }

    [Fact]
    public void Collider_on_a_child_moves_with_the_parent_body()
    {
        Tray();
        var parent = Obj("parent");
        parent.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var body = parent.AddComponent<Rigidbody>();
        var child = Obj("foot", parent.Transform);
        // The child's cube is 0.1 high, so it rests with its centre at 0.05. The parent sits 0.1
        // above the child and ends at 0.15, with no collider of its own.
        child.Transform.LocalPosition = new Vector3(0.2f, -0.1f, 0f);
        child.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.1f, 0.1f);

        Seconds(3f);

        Assert.Same(body, child.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.True(body.IsSleeping);
        Near(0.05f, child.Transform.Position.Y, 0.003f, "child collider on the tray");
        Near(0.15f, parent.Transform.Position.Y, 0.003f, "parent above it");
        Assert.Equal(2, Physics.BodyCount);
    }

    [Fact]
    public void Collider_reparented_under_a_body_joins_it_and_leaves_it_again()
    {
        var (carrier, body) = Box(new Vector3(0f, 5f, 0f), Brick, name: "carrier");
        // Without gravity the carrier stays at y = 5 while the lid is attached, which keeps the
        // 0.1 gap between them exact.
        body!.UseGravity = false;
        var (lid, _) = Box(new Vector3(0f, 5.1f, 0f), new Vector3(0.1f, 0.02f, 0.1f), body: false, name: "lid");
        var lidCollider = lid.GetComponent<Collider>()!;
        Frame();
        Assert.Null(lidCollider.AttachedRigidbody);

        lid.Transform.SetParent(carrier.Transform);
        Frame();
        Assert.Same(body, lidCollider.AttachedRigidbody);

        body.UseGravity = true;
        // The carrier has been motionless and may be asleep, so it is woken for gravity to act on
        // it.
        body.WakeUp();
        Frames(30);
        Near(carrier.Transform.Position.Y + 0.1f, lid.Transform.Position.Y, 1e-4f, "lid carried along");
        Assert.True(carrier.Transform.Position.Y < 4.9f);

        lid.Transform.SetParent(null);
        var left = lid.Transform.Position;
        Frames(30);
        Assert.Null(lidCollider.AttachedRigidbody);
        // The ray starts 1 above the place where the lid was let go. Hitting the lid shows that
        // its collider is in the world again under its own object.
        Assert.True(Physics.Raycast(new Ray(left + new Vector3(0f, 1f, 0f), -Vector3.UnitY), out var hit));
        Assert.Same(lid, hit.SceneObject);
        Assert.Equal(2, Physics.BodyCount);
        AssertNoErrors();
    }

    [Fact]
    public void Off_centre_mesh_hull_settles_on_the_tray()
    {
        Tray();
        // A wedge whose vertices all lie on one side of its origin: the body must turn about its centre of mass.
        var mesh = Wedge(new Vector3(0.3f, 0.3f, 0.3f), 0.12f, 0.06f, 0.08f);
        var obj = Obj("wedge");
        // The x and z of -0.3 cancel the mesh's 0.3 offset, so before rotation the wedge's corner
        // lies over the origin instead of far to one side.
        obj.Transform.SetPositionAndRotation(new Vector3(-0.3f, 0.3f, -0.3f), Euler(20f, 30f, 10f));
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshCollider>();
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = 100f;

        Seconds(6f);

        Assert.True(body.IsSleeping, $"wedge still moving at {obj.Transform.Position}");
        Assert.InRange(obj.GetComponent<MeshCollider>()!.Bounds.Min.Y, TrayTop - 0.003f, TrayTop + 0.001f);
        AssertNoErrors();
    }

    /// <summary>A triangular prism with its right-angle corner at <paramref name="corner"/>.</summary>
    internal static Mesh Wedge(Vector3 corner, float x, float y, float z)
    {
        var v = new[]
        {
            corner, corner + new Vector3(x, 0, 0), corner + new Vector3(0, y, 0),
            corner + new Vector3(0, 0, z), corner + new Vector3(x, 0, z), corner + new Vector3(0, y, z),
        };
        // Vertices 0 to 2 form one triangular end and 3 to 5 the other, shifted by z. The first
        // two triangles are the ends, followed by two for each of the three sides. All are wound
        // to face outwards: 0, 2, 1 gives a normal along -z. Keep that order when changing
        // vertices.
        int[] tris = [0, 2, 1, 3, 4, 5, 0, 1, 4, 0, 4, 3, 0, 3, 5, 0, 5, 2, 1, 2, 5, 1, 5, 4];
        return new Mesh("wedge", v, new Vector3[v.Length], tris);
    }
}
