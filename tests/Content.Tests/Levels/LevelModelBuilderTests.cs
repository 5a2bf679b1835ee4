/*
 * Checks that LevelModelBuilder.Build turns a parsed level into a template with one child per
 * piece. The children must keep the order of the file, since they are looked up by index, and each
 * must carry the name, mesh, material, position and turn of its piece. The same tower is used to
 * check the bounds that parsing works out.
 */
using System.Numerics;
using BoxedBuilds.Content;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content.Tests;

public class LevelModelBuilderTests
{
    /// <summary>
    /// Bricks and the slope take three layers and the plate one, so the pieces start at layers 0,
    /// 3, 4 and 7 without gaps.
    /// </summary>
    private const string Tower = """
        name  Tower
        mode  pile
        scale 0.03
        piece Brick2x2  Red     0 0 0
        piece Plate2x2  Yellow  0 3 0
        piece Brick2x2  Red     0 4 0
        piece Slope2x2  Blue    0 7 0 180
        """;

    [Fact]
    public void Children_are_the_target_places_in_build_order()
    {
        var scene = new Scene();
        var level = LevelFile.Parse(Tower, "tower.level");
        var root = LevelModelBuilder.Build(scene, level);

        Assert.True(root.IsTemplate);
        Assert.Equal("Tower", root.Name);
        // The level's scale of 0.03 is not baked into the template, whose places stay in stud
        // units.
        Assert.Equal(Vector3.One, root.Transform.LocalScale);
        Assert.Equal(4, root.Transform.ChildCount);
        string[] names = ["00 Brick2x2 Red", "01 Plate2x2 Yellow", "02 Brick2x2 Red", "03 Slope2x2 Blue"];
        // Centres of the stacked pieces: 1.2 / 2 = 0.6, 1.2 + 0.2 = 1.4, 1.6 + 0.6 = 2.2 and 2.8 +
        // 0.6 = 3.4.
        float[] heights = [0.6f, 1.4f, 2.2f, 3.4f];
        string[] types = ["Brick2x2", "Plate2x2", "Brick2x2", "Slope2x2"];
        string[] colours = ["Red", "Yellow", "Red", "Blue"];
        for (int i = 0; i < 4; i++)
        {
            var place = root.Transform.GetChild(i).SceneObject;
            Assert.True(place.IsTemplate);
            Assert.Equal(names[i], place.Name);
            Assert.Same(BrickCatalog.Get(types[i]).Mesh, place.GetComponent<MeshFilter>()!.Mesh);
            Assert.Same(BrickPalette.Get(colours[i]), place.GetComponent<MeshRenderer>()!.Material);
            Assert.True(Vector3.Distance(new Vector3(0f, heights[i], 0f), place.Transform.LocalPosition) < 1e-4f, $"{names[i]} at {place.Transform.LocalPosition}");
        }
        // Pieces of one kind share their assets, which is how the game tells kinds apart.
        Assert.Same(root.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Material, root.Transform.GetChild(2).SceneObject.GetComponent<MeshRenderer>()!.Material);
        var slope = root.Transform.GetChild(3);
        // The slope is turned by 180 degrees, so its own -z must come out as +z.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 1f), slope.TransformDirection(-Vector3.UnitZ)) < 1e-4f, "the turned slope falls towards +z");
    }

    [Fact]
    public void Model_bounds_stand_on_the_origin()
    {
        var level = LevelFile.Parse(Tower, "tower.level");
        // Brick, plate, brick and slope stacked: 1.2 + 0.4 + 1.2 + 1.2, and the slope's studs on top.
        Assert.True(Vector3.Distance(new Vector3(0f, 2.1f, 0f), level.Bounds.Center) < 1e-4f, $"centre {level.Bounds.Center}");
        // The height is 4.0 for the stack plus 0.2 for the studs. With the bottom at y = 0, the
        // centre is at half of 4.2.
        Assert.True(Vector3.Distance(new Vector3(2f, 4.2f, 2f), level.Bounds.Size) < 1e-4f, $"size {level.Bounds.Size}");
    }
}
