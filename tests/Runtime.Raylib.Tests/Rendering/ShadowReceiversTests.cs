using System.Numerics;
using BoxedBuilds.Runtime.Raylib;

namespace BoxedBuilds.Runtime.Raylib.Tests;

/// <summary>Where the flat shadows fall: the surface the light from a caster meets, and the flattening onto it.</summary>
public sealed class ShadowReceiversTests
{
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.3f, -1f, -0.2f));

    private readonly Scene _scene = new();
    private readonly ShadowReceivers _receivers = new();

    public ShadowReceiversTests()
    {
        // A floor whose top is y = 0, and on it a tray moved by code whose floor's top is y = 0.3.
        Solid("floor", new Vector3(0f, -0.05f, 0f), new Vector3(4f, 0.1f, 4f));
        var tray = Solid("tray", new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.1f, 0.6f));
        tray.AddComponent<Rigidbody>().IsKinematic = true;
    }

    private SceneObject Solid(string name, Vector3 centre, Vector3 size, Transform? parent = null)
    {
        var o = _scene.CreateObject(name, parent);
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    private SceneObject Caster(Vector3 at) => _scene.CreateObject("caster", at, Quaternion.Identity);

    private ShadowPlane[] Find(SceneObject caster) => Find(caster.Transform, caster.Transform.Position);

    private ShadowPlane[] Find(Transform caster, Vector3 from)
    {
        // One frame, so the bodies made since are in the world as what they are.
        _scene.Step(1f / 120f);
        var planes = new ShadowPlane[2];
        int count = _receivers.Find(_scene.Physics, caster, from, Light, planes);
        return planes[..count];
    }

    [Fact]
    public void A_shadow_falls_on_the_first_level_surface_the_light_from_the_caster_meets_and_is_cut_to_it()
    {
        var onFloor = Assert.Single(Find(Caster(new Vector3(1.2f, 0.5f, 1f))));
        Assert.Equal(0f, onFloor.Height, 4);
        // The cut is the floor's rectangle (a hair wider).
        Assert.InRange(onFloor.GroundClip.X, -2.01f, -2f);
        Assert.InRange(onFloor.GroundClip.W, 2f, 2.01f);

        var onTray = Assert.Single(Find(Caster(new Vector3(0.05f, 0.8f, 0.05f))));
        Assert.Equal(0.3f, onTray.Height, 4);
        Assert.InRange(onTray.GroundClip.X, -0.26f, -0.25f);
        Assert.InRange(onTray.GroundClip.Z, 0.25f, 0.26f);

        // Wherever the light meets a surface, its shadows lie at one height, so overlapping ones darken once.
        var other = Assert.Single(Find(Caster(new Vector3(0.15f, 1f, 0.15f))));
        Assert.Equal(onTray.Height, other.Height);
    }

    [Fact]
    public void Loose_pieces_triggers_and_the_casters_own_colliders_take_no_shadow()
    {
        var piece = Solid("loose piece", new Vector3(0f, 0.4f, 0f), new Vector3(0.1f, 0.1f, 0.1f));
        piece.AddComponent<Rigidbody>();
        var trigger = Solid("trigger", new Vector3(0f, 0.6f, 0f), new Vector3(0.3f, 0.05f, 0.3f));
        trigger.GetComponent<BoxCollider>()!.IsTrigger = true;
        // The caster is drawn by a child of an object with a collider of its own, like a pack.
        var body = Solid("pack", new Vector3(0.1f, 0.9f, 0.07f), new Vector3(0.2f, 0.05f, 0.2f));
        var drawn = _scene.CreateObject("pack film", body.Transform);

        var plane = Assert.Single(Find(drawn.Transform, body.Transform.Position + new Vector3(0f, 0.1f, 0f)));
        Assert.Equal(0.3f, plane.Height, 4);
    }

    /// <summary>Level squares (x from, x to, z from, z to, height), two triangles each, facing up.</summary>
    private static Mesh Squares(params (float X0, float X1, float Z0, float Z1, float Y)[] squares)
    {
        var v = new List<Vector3>();
        var i = new List<int>();
        foreach (var q in squares)
        {
            int b = v.Count;
            v.AddRange([new(q.X0, q.Y, q.Z0), new(q.X0, q.Y, q.Z1), new(q.X1, q.Y, q.Z1), new(q.X1, q.Y, q.Z0)]);
            i.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        return new Mesh("squares", v.ToArray(), v.Select(_ => Vector3.UnitY).ToArray(), i.ToArray());
    }

    private void AddSurface(Mesh mesh, Matrix4x4 world, Transform owner) => _receivers.AddSurface(LevelFaces.Of(mesh)!, world, owner);

    [Fact]
    public void A_drawn_level_face_takes_the_shadow_and_the_collider_under_it_the_rest()
    {
        // A cutting mat on the floor: drawn, no collider of its own.
        AddSurface(Squares((-0.65f, 0.65f, -0.75f, 0.75f, 0.004f)), Matrix4x4.CreateTranslation(1.2f, 0f, 1f), _scene.CreateObject("mat").Transform);

        var planes = Find(Caster(new Vector3(1.2f, 0.5f, 1f)));
        Assert.Equal(2, planes.Length);
        Assert.Equal(0.004f, planes[0].Height, 4);
        Assert.InRange(planes[0].GroundClip.X, 0.54f, 0.55f);
        Assert.InRange(planes[0].GroundClip.W, 1.75f, 1.76f);
        Assert.Equal(0f, planes[1].Height, 4);

        // A caster beside the mat, or under a face (a shelf over it), finds only the floor.
        Assert.Equal(0f, Assert.Single(Find(Caster(new Vector3(-1f, 0.5f, -1f)))).Height, 4);
        AddSurface(Squares((-0.5f, 0.5f, -0.5f, 0.5f, 0f)), Matrix4x4.CreateTranslation(-1f, 1f, -1f), _scene.CreateObject("shelf above").Transform);
        Assert.Equal(0f, Assert.Single(Find(Caster(new Vector3(-1f, 0.5f, -1f)))).Height, 4);
    }

    [Fact]
    public void On_a_stepped_stand_each_model_finds_the_step_it_stands_on_and_its_own_faces_take_none()
    {
        // A stand scaled by half and turned a quarter: a front step 0.1 high, a back one 0.3 high, in its own units.
        var stand = _scene.CreateObject("stand");
        var world = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(-1f, 0f, 1f);
        AddSurface(Squares((-1f, 1f, 0f, 1f, 0.2f), (-1f, 1f, -1f, 0f, 0.6f)), world, stand.Transform);

        // Turned a quarter, the stand's front (+z) lies towards +x: the front step spans x -1 to -0.5, the back one -1.5 to -1.
        var front = _scene.CreateObject("front model", stand.Transform);
        Assert.Equal(0.1f, Find(front.Transform, new Vector3(-0.7f, 0.25f, 1f))[0].Height, 4);
        var back = _scene.CreateObject("back model", stand.Transform);
        var onBack = Find(back.Transform, new Vector3(-1.2f, 0.45f, 1.1f))[0];
        Assert.Equal(0.3f, onBack.Height, 4);
        Assert.InRange(onBack.GroundClip.X, -1.51f, -1.5f);
        Assert.InRange(onBack.GroundClip.Z, -1f, -0.99f);

        // The stand's own shadow does not fall on its own steps.
        Assert.Equal(0f, Assert.Single(Find(stand.Transform, new Vector3(-1f, 0.5f, 1f))).Height, 4);
    }

    [Fact]
    public void A_wall_in_the_light_or_nothing_under_it_leaves_the_caster_without_a_flat_shadow()
    {
        // A wall between the caster and the floor: a flat shadow on its side would stand out into the air, and the
        // floor behind it is in the wall's shadow.
        Solid("wall", new Vector3(-1.05f, 0.5f, 1f), new Vector3(0.1f, 1f, 2f));
        Assert.Empty(Find(Caster(new Vector3(-0.9f, 0.5f, 1.2f))));
        Assert.Empty(Find(Caster(new Vector3(0f, -1f, 0f))));
    }

    /// <summary>One drawn frame's search for a kept caster: a physics step, then the search as the renderer makes it.</summary>
    private (ShadowPlane[] Planes, int Rays) FrameFind(object key, Transform caster, Vector3 from)
    {
        _scene.Step(1f / 120f);
        _receivers.BeginFrame(_scene.Physics);
        var planes = new ShadowPlane[2];
        int count = _receivers.Find(_scene.Physics, caster, from, Light, planes, key);
        return (planes[..count], _receivers.RaysCast);
    }

    [Fact]
    public void A_still_caster_over_a_still_world_keeps_its_hit_and_casts_again_when_it_or_what_it_met_changes()
    {
        var key = new object();
        var caster = Caster(new Vector3(0.05f, 0.8f, 0.05f));
        var from = caster.Transform.Position;
        // A quarter of a second: the new bodies join and the tray, at rest, falls asleep.
        void Settle()
        {
            for (int i = 0; i < 30; i++) FrameFind(key, caster.Transform, from);
        }
        Settle();

        var (still, rays) = FrameFind(key, caster.Transform, from);
        Assert.Equal(0, rays);
        Assert.Equal(0.3f, Assert.Single(still).Height, 4);

        // The caster moves (drawn elsewhere, or its transform moved by code): its shadow follows at once.
        var (moved, movedRays) = FrameFind(key, caster.Transform, new Vector3(1.2f, 0.5f, 1f));
        Assert.Equal(1, movedRays);
        Assert.Equal(0f, Assert.Single(moved).Height, 4);
        caster.Transform.Position += new Vector3(0f, 0.01f, 0f);
        Assert.Equal(1, FrameFind(key, caster.Transform, from).Rays);

        // The tray it lay on leaves (a kinematic body carried away) or goes: the shadow drops to the floor.
        var tray = FindObject("tray");
        Assert.NotNull(tray);
        Settle();
        tray.Transform.Position += new Vector3(0f, 0f, 2f);
        var left = FrameFind(key, caster.Transform, from);
        Assert.Equal(1, left.Rays);
        Assert.Equal(0f, Assert.Single(left.Planes).Height, 4);
        tray.Transform.Position -= new Vector3(0f, 0f, 2f);
        Settle();
        Assert.Equal(0.3f, Assert.Single(FrameFind(key, caster.Transform, from).Planes).Height, 4);
        _scene.Destroy(tray);
        Assert.Equal(0f, Assert.Single(FrameFind(key, caster.Transform, from).Planes).Height, 4);

        // Something new put under a still caster is found by the next frame that steps.
        Settle();
        Solid("box put down", new Vector3(0.05f, 0.2f, 0.05f), new Vector3(0.3f, 0.2f, 0.3f));
        var (onBox, _) = FrameFind(key, caster.Transform, from);
        Assert.Equal(0.3f, Assert.Single(onBox).Height, 4);
    }

    private SceneObject? FindObject(string name)
    {
        foreach (var root in _scene.Roots)
            if (root.Name == name) return root;
        return null;
    }

    [Fact]
    public void Flattening_moves_every_point_along_the_light_onto_the_raised_plane()
    {
        var plane = ShadowPlane.At(0.2f, default);
        var world = Matrix4x4.CreateFromYawPitchRoll(0.4f, 0.3f, 0.2f) * Matrix4x4.CreateTranslation(0.5f, 0.9f, -0.3f);
        var flattened = plane.Flattened(world, Light, 0.001f);
        foreach (var local in new[] { new Vector3(0.05f, 0.1f, 0.02f), new Vector3(-0.2f, 0.04f, 0.3f), Vector3.Zero })
        {
            var p = Vector3.Transform(local, world);
            var q = Vector3.Transform(local, flattened);
            Assert.Equal(plane.Height + 0.001f, q.Y);
            var moved = q - p;
            Assert.True(Vector3.Cross(moved, Light).Length() < 1e-5f, $"{p} moved by {moved}, not along the light");
        }
    }
}
