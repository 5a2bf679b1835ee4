/*
 * Checks that the palette hands out one material per colour name, that its names can stand in a
 * level file, and that an unknown name is refused with help.
 */
using BoxedBuilds.Content;

namespace BoxedBuilds.Content.Tests;

public class BrickPaletteTests
{
    [Theory]
    [InlineData("Red")]
    [InlineData("Blue")]
    [InlineData("Yellow")]
    [InlineData("LightGray")]
    [InlineData("Trans-Clear")]
    public void Each_colour_is_one_shared_material(string name)
    {
        var material = BrickPalette.Get(name);
        Assert.Same(material, BrickPalette.Get(name));
        Assert.Equal(name, material.Name);
    }

    [Fact]
    public void Names_fit_into_a_piece_kind_and_only_trans_colours_are_see_through()
    {
        foreach (var m in BrickPalette.All)
        {
            // Level files separate a piece's values by spaces, so a space would split the name.
            Assert.DoesNotContain(' ', m.Name);
            // Equality tests both directions: a see-through colour without the prefix fails as
            // well.
            Assert.Equal(m.Name.StartsWith("Trans-", StringComparison.Ordinal), m.Transparent);
        }
        Assert.Equal(BrickPalette.All.Count, BrickPalette.All.Select(m => m.Name).Distinct().Count());
    }

    [Fact]
    public void Unknown_colour_names_the_known_ones()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => BrickPalette.Get("Mauve"));
        Assert.Contains("Red", e.Message);
    }
}
