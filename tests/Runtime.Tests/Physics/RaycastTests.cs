/*
 * Checks what a ray hits, with which distance, point and normal, and which colliders it passes
 * over because of length, layer, trigger setting or removal. The tests build colliders with
 * fixture helpers such as Box and Tray, cast through Physics and compare the hit with distances
 * worked out from the box sizes. Some cast with no frame between a change and the ray, which pins
 * down that a query sees the scene as it is now.
 */
using System.Numerics;

namespace BoxedBuilds.Runtime.Tests;

public class RaycastTests : PhysicsFixture
{
    // A unit box centred at (0, 0.5, 0), turned about y, stretched in x and with its collider centre moved in x.
    [Theory]
    [InlineData(0f, 3f, 0f, 0f, -1f, 0f, 0f, 1f, 0f, 2f, 0f, 1f, 0f)]          // straight down onto the top
    [InlineData(-3f, 0.5f, 0f, 5f, 0f, 0f, 0f, 1f, 0f, 2.5f, -1f, 0f, 0f)]     // direction not unit length
    [InlineData(-3f, 0.5f, 0.1f, 1f, 0f, 0f, 45f, 1f, 0f, 2.3928932f, -0.70710677f, 0f, 0.70710677f)] // turned: onto a slanted face
    [InlineData(-3f, 0.5f, 0f, 1f, 0f, 0f, 0f, 2f, 0f, 2f, -1f, 0f, 0f)]       // scaled x 2: face at x = -1
    [InlineData(-3f, 0.5f, 0f, 1f, 0f, 0f, 0f, 1f, 0.5f, 3f, -1f, 0f, 0f)]     // centre moved: face at x = 0
    [InlineData(-3f, 0.5f, 0f, 1f, 0f, 0f, 0f, 2f, 0.5f, 3f, -1f, 0f, 0f)]     // centre scaled too: box from 0 to 2
    public void Ray_reports_distance_point_and_normal_in_game_units(
        float ox, float oy, float oz, float dx, float dy, float dz, float turnY, float scaleX, float centerX,
        float distance, float nx, float ny, float nz)
    {
        var box = Obj("box");
        box.Transform.SetPositionAndRotation(new Vector3(0f, 0.5f, 0f), Euler(0f, turnY, 0f));
        box.Transform.LocalScale = new Vector3(scaleX, 1f, 1f);
        var collider = box.AddComponent<BoxCollider>();
        collider.Size = Vector3.One;
        // The centre is in the collider's own space, so the scale applies to it too. With scale 2
        // and centre 0.5 the middle lies at x = 1 and the half width is 1, which puts the near
        // face at x = 0, 3 away from the origin at x = -3.
        collider.Center = new Vector3(centerX, 0f, 0f);
        var origin = new Vector3(ox, oy, oz);
        var direction = new Vector3(dx, dy, dz);

        Assert.True(Physics.Raycast(new Ray(origin, direction), out var hit));

        Assert.Same(collider, hit.Collider);
        Assert.Same(box, hit.SceneObject);
        Assert.Null(hit.Rigidbody);
        // In the 45° row the half diagonal is 0.7071 and the ray runs at z = 0.1, so it meets the
        // slanted face at x = -(0.7071 - 0.1) = -0.6071, which is 3 - 0.6071 = 2.3929 from the
        // start.
        Near(distance, hit.Distance, 1e-4f, "distance");
        // The distance is in world units, not in multiples of the direction: for (5, 0, 0) it is
        // 2.5 and not 0.5, hence the normalising.
        Near(origin + Vector3.Normalize(direction) * distance, hit.Point, 1e-4f, "point");
        Near(new Vector3(nx, ny, nz), hit.Normal, 1e-3f, "normal");
    }

    [Fact]
    public void Ray_shorter_than_the_way_to_a_collider_misses_it()
    {
        // The top is at 0.5 + 0.5 = 1, so the way from y = 3 is 2; the limits below lie just short
        // of it and just past it.
        Box(new Vector3(0f, 0.5f, 0f), Vector3.One, body: false);
        var ray = new Ray(new Vector3(0f, 3f, 0f), -Vector3.UnitY);
        Assert.False(Physics.Raycast(ray, out _, maxDistance: 1.99f));
        Assert.True(Physics.Raycast(ray, out var hit, maxDistance: 2.01f));
        Near(2f, hit.Distance, 1e-4f, "distance");
    }

    [Theory]
    [InlineData(PhysicsWorld.DefaultRaycastLayers, "floor")]
    [InlineData(PhysicsWorld.AllLayers, "ignored")]
    public void Default_rays_skip_the_ignore_raycast_layer(int mask, string expected)
    {
        Tray(name: "floor");
        Box(new Vector3(0f, 0.5f, 0f), new Vector3(0.2f, 0.2f, 0.2f), body: false, layer: PhysicsWorld.IgnoreRaycastLayer, name: "ignored");

        Assert.True(Physics.Raycast(new Ray(new Vector3(0f, 2f, 0f), -Vector3.UnitY), out var hit, layerMask: mask));

        Assert.Equal(expected, hit.SceneObject.Name);
    }

    [Theory]
    [InlineData(true, "zone")]
    [InlineData(false, "tray")]
    public void Triggers_are_hit_only_when_queries_hit_triggers(bool queriesHitTriggers, string expected)
    {
        Tray();
        var (zone, _) = Box(new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 0.1f, 0.5f), body: false, name: "zone");
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        Physics.QueriesHitTriggers = queriesHitTriggers;

        Assert.True(Physics.Raycast(new Ray(new Vector3(0f, 2f, 0f), -Vector3.UnitY), out var hit));

        Assert.Equal(expected, hit.SceneObject.Name);
    }

    [Theory]
    [InlineData(Removal.DestroyObject)]
    [InlineData(Removal.DestroyCollider)]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    public void Rays_miss_removed_colliders_at_once_and_after_the_frame(Removal removal)
    {
        Tray();
        var (box, _) = Box(new Vector3(0f, 0.5f, 0f), new Vector3(0.2f, 0.2f, 0.2f), name: "box");
        var ray = new Ray(new Vector3(0f, 2f, 0f), -Vector3.UnitY);
        // The box has to be hit once before it is removed, or the misses below would prove nothing
        // about the removal.
        Frame();
        Assert.True(Physics.Raycast(ray, out var before));
        Assert.Same(box, before.SceneObject);

        Remove(box, removal);

        // No frame has run since the removal, so a query that waited for the next step to drop the
        // collider would still hit the box.
        Assert.True(Physics.Raycast(ray, out var now));
        Assert.Equal("tray", now.SceneObject.Name);
        Frames(2);
        Assert.True(Physics.Raycast(ray, out var later));
        Assert.Equal("tray", later.SceneObject.Name);
    }

    [Fact]
    public void Ray_sees_an_object_where_code_just_moved_it()
    {
        var parent = Obj("shelf");
        var (box, _) = Box(new Vector3(0f, 0.5f, 0f), new Vector3(0.2f, 0.2f, 0.2f), body: false);
        box.Transform.SetParent(parent.Transform);
        Frame();

        // Only the parent moves, yet the child's collider has to follow without a frame in
        // between.
        parent.Transform.Position = new Vector3(1f, 0f, 0f);

        Assert.False(Physics.Raycast(new Ray(new Vector3(0f, 2f, 0f), -Vector3.UnitY), out _));
        Assert.True(Physics.Raycast(new Ray(new Vector3(1f, 2f, 0f), -Vector3.UnitY), out var hit));
        Near(1.4f, hit.Distance, 1e-4f, "distance to the moved box");
    }

    [Fact]
    public void Ray_from_inside_a_collider_does_not_hit_it()
    {
        Tray();
        var (box, _) = Box(new Vector3(0f, 0.5f, 0f), new Vector3(0.4f, 0.4f, 0.4f), body: false);

        // The ray starts in the middle of the box. The lower face at y = 0.3 lies ahead of it and
        // still must not count.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0f, 0.5f, 0f), -Vector3.UnitY), out var hit));

        Assert.NotSame(box, hit.SceneObject);
        Near(0.5f, hit.Distance, 1e-4f, "distance to the tray");
    }

    [Fact]
    public void RaycastAll_returns_every_hit_nearest_first()
    {
        // Creation order (tray, top, middle) differs from the order by distance, so the list
        // cannot pass unsorted.
        Tray();
        Box(new Vector3(0f, 0.9f, 0f), new Vector3(0.2f, 0.2f, 0.2f), body: false, name: "top");
        Box(new Vector3(0f, 0.5f, 0f), new Vector3(0.2f, 0.2f, 0.2f), body: false, layer: 5, name: "middle");
        var hits = new List<RaycastHit>();
        var ray = new Ray(new Vector3(0f, 2f, 0f), -Vector3.UnitY);

        Assert.Equal(3, Physics.RaycastAll(ray, hits));
        Assert.Equal(["top", "middle", "tray"], hits.Select(h => h.SceneObject.Name));
        Near(1f, hits[0].Distance, 1e-4f, "top");
        Near(1.4f, hits[1].Distance, 1e-4f, "middle");
        Near(2f, hits[2].Distance, 1e-4f, "tray");

        // The mask has all bits set but bit 5, which leaves out the middle box. The same list is
        // passed again and must hold just two entries, so a call replaces the old contents.
        Assert.Equal(2, Physics.RaycastAll(ray, hits, layerMask: ~(1 << 5)));
        Assert.Equal(["top", "tray"], hits.Select(h => h.SceneObject.Name));
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(false, 30f)]
    [InlineData(true, 0f)]
    [InlineData(true, 30f)]
    public void Surface_drop_puts_the_object_on_the_surface_below(bool dynamic, float turnY)
    {
        Tray();
        Tray(top: -1f, name: "floor");
        var (obj, _) = Box(new Vector3(0.3f, 0.6f, 0.2f), new Vector3(0.2f, 0.1f, 0.3f), body: dynamic, rotation: Euler(0f, turnY, 0f), name: "pack");
        var collider = obj.GetComponent<BoxCollider>()!;

        float first = SurfaceDrop(obj, collider, out var surface);

        Assert.Equal("tray", surface);
        // Half of the height 0.1 is 0.05, so the bottom starts at 0.55 and falls that far to the
        // tray.
        Near(0.6f - 0.05f, first, 1e-4f, "drop distance");
        Near(TrayTop, collider.Bounds.Min.Y, 1e-4f, "bottom after the drop");
        var dropped = obj.Transform.Position;

        // Already resting: the ray starts on the tray's surface and finds it at once.
        float second = SurfaceDrop(obj, collider, out surface);
        Assert.Equal("tray", surface);
        Near(0f, second, 1e-4f, "second drop");

        Seconds(1f);
        Near(dropped, obj.Transform.Position, 0.003f, "after a second of physics");
        AssertNoErrors();
    }

    /// <summary>
    /// Casts straight down from the lowest corner of the collider's world bounds and lowers the
    /// object by the distance found, so its bottom lands on the surface. With nothing below it
    /// returns NaN, leaves the surface null and does not move the object. The bounds of a turned
    /// box are wider than the box, so the corner can lie outside it.
    /// </summary>
    private float SurfaceDrop(SceneObject obj, Collider collider, out string? surface)
    {
        surface = null;
        if (!Physics.Raycast(new Ray(collider.Bounds.Min, -Vector3.UnitY), out var hit)) return float.NaN;
        surface = hit.SceneObject.Name;
        var p = obj.Transform.Position;
        obj.Transform.Position = new Vector3(p.X, p.Y - hit.Distance, p.Z);
        return hit.Distance;
    }

    [Fact]
    public void Bad_rays_are_refused_with_a_clear_message()
    {
        var zero = Assert.Throws<ArgumentException>(() => Physics.Raycast(new Ray(Vector3.Zero, Vector3.Zero), out _));
        Assert.Contains("direction", zero.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitY), out _, maxDistance: -1f));
        // Layers are bits of a 32-bit mask, numbered 0 to 31, so 32 is just past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.IgnoreLayerCollision(0, 32));
    }
}
