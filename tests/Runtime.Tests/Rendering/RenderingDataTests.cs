/*
 * Checks the data that renderers and text labels hand to a drawing backend: the scene's lists of
 * them, their visibility, bounds and world placement. Objects are built in the fixture's scene
 * with known positions and scales, and the expected values follow from those. Removal from the
 * lists is checked after a frame has run.
 */
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Runtime.Tests;

public class RenderingDataTests : SceneFixture
{
    /// <summary>
    /// Three corners are enough here: they reach from -0.5 to 0.5 on each axis, so the mesh has the
    /// bounds of a unit cube.
    /// </summary>
    private static Mesh Cube() => new("Cube",
        [new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f), new(0.5f, -0.5f, 0.5f)],
        [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
        [0, 1, 2]);

    [Fact]
    public void A_skinned_mesh_renderer_is_drawn_like_a_mesh_renderer_with_its_own_mesh()
    {
        var obj = Scene.CreateObject("box", new Vector3(1f, 0f, 0f), Quaternion.Identity);
        obj.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var skin = obj.AddComponent<SkinnedMeshRenderer>();
        // The renderer is listed as soon as it is added, though without a mesh it is not visible
        // yet.
        Assert.Equal(1, Scene.Renderers.Count);
        Assert.False(skin.IsVisible);

        skin.Mesh = Cube();
        skin.Material = new Material("Red", new Color(1f, 0f, 0f));
        Assert.True(skin.IsVisible);
        Assert.Equal(new Bounds(new Vector3(1f, 0f, 0f), new Vector3(2f, 2f, 2f)), skin.Bounds);

        Scene.Destroy(obj);
        Frame();
        Assert.Equal(0, Scene.Renderers.Count);
    }

    [Fact]
    public void A_draw_offset_and_scale_move_only_the_drawn_picture_about_the_meshs_middle()
    {
        var obj = Scene.CreateObject("piece", new Vector3(1f, 2f, 3f), Quaternion.Identity);
        obj.Transform.LocalScale = new Vector3(2f);
        // The middle of this mesh is not its origin, so scaling about the middle and scaling about
        // the origin give different results.
        var mesh = new Mesh("offset cube", [new(0f, 0f, 0f), new(1f, 1f, 1f), new(1f, 0f, 1f)], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [0, 1, 2]);
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        Assert.Equal(obj.Transform.LocalToWorldMatrix, renderer.DrawMatrix);
        var bounds = renderer.Bounds;

        renderer.DrawOffset = new Vector3(0f, 0.5f, 0f);
        renderer.DrawScale = 1.5f;
        var drawn = renderer.DrawMatrix;
        // The mesh's middle (0.5, 0.5, 0.5) stays where the transform puts it, lifted by the offset; a corner moves out.
        Assert.True(Vector3.Distance(new Vector3(2f, 3.5f, 4f), Vector3.Transform(new Vector3(0.5f), drawn)) < 1e-5f);
        // The corner lies at (1, 2, 3) in the world and the middle at (2, 3, 4). The distance of
        // -1 per axis grows to -1.5, giving (0.5, 1.5, 2.5), and the offset lifts y to 2.
        Assert.True(Vector3.Distance(new Vector3(0.5f, 2f, 2.5f), Vector3.Transform(Vector3.Zero, drawn)) < 1e-5f);
        Assert.Equal(bounds, renderer.Bounds);
        Assert.Equal(new Vector3(1f, 2f, 3f), obj.Transform.Position);
    }

    [Fact]
    public void A_label_is_listed_for_the_backend_and_gives_its_world_placement()
    {
        var parent = Scene.CreateObject("cell", new Vector3(0f, 1f, 0f), Quaternion.Identity);
        parent.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        var obj = Obj("count", parent.Transform);
        obj.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var label = obj.AddComponent<TextMesh3D>();
        label.CharacterSize = 0.2f;
        Assert.Same(label, Scene.TextMeshes[0]);
        Assert.False(label.IsVisible);
        label.Text = "x3";
        Assert.True(label.IsVisible);
        // The parent's scale applies to the local position: 1 + 3 × 0.5 = 2.5. The line height
        // grows likewise, 0.2 × 3 = 0.6.
        Assert.Equal(new Vector3(0f, 2.5f, 0f), label.WorldPosition);
        Assert.Equal(0.6f, label.WorldLineHeight, 5);
        // The offset is in world units and axes: the parent's scale (and any turn) leaves it as it is, and clones keep it.
        label.WorldOffset = new Vector3(0f, 0f, -0.1f);
        // An offset in local space would now point along x and be 0.3 long, so this turn tells the
        // two readings apart.
        obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Assert.Equal(new Vector3(0f, 2.5f, -0.1f), label.WorldPosition);
        var clone = Scene.Instantiate(obj);
        Assert.Equal(label.WorldOffset, clone.GetComponent<TextMesh3D>()!.WorldOffset);
        Scene.Destroy(clone);

        Scene.Destroy(obj);
        Frame();
        Assert.Equal(0, Scene.TextMeshes.Count);
    }
}
