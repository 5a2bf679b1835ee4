/*
 * Checks how LevelFile.Parse turns level text into settings and placed pieces. One sample text
 * feeds the tests of settings, geometry and shared assets, while short inline texts cover defaults
 * and rotations. The expected positions are worked out by hand from the piece sizes, so a change
 * to those sizes or to the way a model is centred shows up here. Settings are compared exactly,
 * positions and directions within a small distance.
 */
using System.Numerics;
using BoxedBuilds.Content;

namespace BoxedBuilds.Content.Tests;

public class LevelFileTests
{
    private const string TwoPieces = """
        # a comment line
        name    Red racer   # the name runs to the comment
        mode    grid
        grid    2 3
        spacing 0.2 0.3
        start   0.5 1.25
        scale   0.03
        human   yes

        piece Brick2x4 Red   0 0 0
        piece Plate1x2 Blue  0 3 0  90
        """;

    [Fact]
    public void Settings_are_read_as_written()
    {
        var level = LevelFile.Parse(TwoPieces, "1-2-red-racer.level");
        Assert.Equal("1-2-red-racer", level.Id);
        Assert.Equal("1-2-red-racer.level", level.File);
        Assert.Equal("Red racer", level.Name);
        Assert.Equal(LevelMode.Grid, level.Mode);
        Assert.False(level.GridDisable);
        Assert.Equal((2, 3), (level.GridWidth, level.GridLength));
        Assert.Equal((0.2f, 0.3f), (level.OffsetW, level.OffsetL));
        Assert.Equal((0.5f, 1.25f), (level.StartX, level.StartZ));
        Assert.Equal(0.03f, level.Scale);
        Assert.True(level.IsHuman);
        Assert.Equal(["Brick2x4 Red", "Plate1x2 Blue"], level.Kinds);
    }

    [Fact]
    public void Optional_settings_take_their_defaults()
    {
        var level = LevelFile.Parse("name P\nmode pile\nscale 0.02\npiece Plate2x2 White 0 0 0", "p.level");
        // A pile level has its grid disabled, and with no grid line both grid sizes stay 0.
        Assert.True(level.GridDisable);
        Assert.Equal((0, 0), (level.GridWidth, level.GridLength));
        Assert.Equal((LevelFile.DefaultCellSpacing, LevelFile.DefaultRowSpacing), (level.OffsetW, level.OffsetL));
        Assert.Equal((0f, 0f), (level.StartX, level.StartZ));
        Assert.False(level.IsHuman);
    }

    [Fact]
    public void Pieces_sit_on_the_grid_and_the_model_is_centred_over_its_footprint()
    {
        // The brick covers x 0..2, z 0..4 and layers 0-2; the plate, turned across, covers x 0..2, z 0..1 at
        // layer 3. Footprint centre (1, 2) goes to the origin; the brick's bottom is y = 0.
        var level = LevelFile.Parse(TwoPieces, "t.level");
        var brick = level.Pieces[0];
        var plate = level.Pieces[1];

        Assert.Equal((0, 10, "Brick2x4 Red"), (brick.Index, brick.Line, brick.Kind));
        Assert.Equal((1, 11, "Plate1x2 Blue"), (plate.Index, plate.Line, plate.Kind));
        Assert.Equal((0, 3, 0, 90), (plate.X, plate.Layer, plate.Z, plate.Rotation));
        // Positions are piece centres, with a layer 0.4 high. The brick's three layers give 1.2 /
        // 2 = 0.6; the plate gives 3 x 0.4 + 0.2 = 1.4, and its z is 0.5 - 2 = -1.5.
        AssertNear(new Vector3(0f, 0.6f, 0f), brick.LocalPosition);
        AssertNear(new Vector3(0f, 1.4f, -1.5f), plate.LocalPosition);
        // Turning by 90 degrees takes +x to -z, which pins the direction of the turn as well as
        // its size.
        AssertNear(new Vector3(0f, 0f, -1f), Vector3.Transform(Vector3.UnitX, plate.LocalRotation));
        Assert.Equal(Quaternion.Identity, brick.LocalRotation);

        // Top of the plate's studs: 1.2 + 0.4 + 0.2.
        AssertNear(new Vector3(-1f, 0f, -2f), level.Bounds.Min);
        AssertNear(new Vector3(1f, 1.8f, 2f), level.Bounds.Max);
    }

    /// <summary>
    /// The stored rotation is in degrees, from 0 up to but not including 360: -90 + 360 = 270 and
    /// 450 - 360 = 90.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("-90", 270)]
    [InlineData("360", 0)]
    [InlineData("450", 90)]
    public void Rotations_fold_into_a_quarter_turn_count(string written, int rotation)
    {
        var level = LevelFile.Parse($"name R\nmode pile\nscale 0.03\npiece Brick1x2 Red 0 0 0 {written}", "r.level");
        Assert.Equal(rotation, level.Pieces[0].Rotation);
    }

    [Fact]
    public void Kinds_share_the_catalogue_mesh_and_the_palette_material()
    {
        var level = LevelFile.Parse(TwoPieces, "t.level");
        // An equal copy would fail here, because the same mesh and material instances must be
        // handed out.
        Assert.Same(BrickCatalog.Get("Brick2x4").Mesh, level.Pieces[0].Mesh);
        Assert.Same(BrickPalette.Get("Red"), level.Pieces[0].Material);
        Assert.Same(BrickPalette.Get("Blue"), level.Pieces[1].Material);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
