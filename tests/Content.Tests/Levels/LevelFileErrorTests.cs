using BoxedBuilds.Content;

namespace BoxedBuilds.Content.Tests;

public class LevelFileErrorTests
{
    /// <summary>
    /// Only a label for the errors, as Parse gets the text itself. Within this class the name hides
    /// System.IO.File, which is therefore written out in full below.
    /// </summary>
    private const string File = "faulty.level";

    // Each text has one fault. '|' separates lines; the grid header takes lines 1 to 4, the pile header 1 to 3.
    private const string Grid = "name T|mode grid|grid 2 2|scale 0.03|";
    private const string Pile = "name T|mode pile|scale 0.03|";

    /// <summary>
    /// In the first overlap case the red brick covers x 0..1, z 0..3 and layers 0..2, and the blue
    /// one starts at x 1, z 3, so they meet in cell (1, 3) at layer 0. In the build order case the
    /// turned Plate2x4 covers x 0..3 at layer 3, so the last Brick1x1 at x 2 would have to go in
    /// beneath it. Keywords and type names are case-sensitive, and a decimal comma is refused. Too
    /// many kinds of piece are blamed on the grid line, not on a piece.
    /// </summary>
    [Theory]
    [InlineData(Pile + "colour Red|piece Brick2x4 Red 0 0 0", 4, "unknown keyword 'colour'")]
    [InlineData(Pile + "piece Brick2x4 Red 0 0 0|Piece Brick2x4 Red 0 3 0", 5, "unknown keyword 'Piece'")]
    [InlineData(Pile + "piece Brick2x5 Red 0 0 0", 4, "unknown piece type 'Brick2x5'")]
    [InlineData(Pile + "piece brick2x4 Red 0 0 0", 4, "did you mean 'Brick2x4'?")]
    [InlineData(Pile + "piece Brick2x4 Redd 0 0 0", 4, "unknown colour 'Redd'")]
    [InlineData(Pile + "piece Brick2x4 Red 0 O 0", 4, "bad number 'O' for y")]
    [InlineData(Pile + "piece Brick2x4 Red 0 0", 4, "a piece line has 4 values")]
    [InlineData(Pile + "piece Brick2x4 Red 0 -1 0", 4, "below the tray")]
    [InlineData(Pile + "piece Brick2x4 Red 0 0 0 45", 4, "rotation 45 is not a multiple of 90")]
    [InlineData(Pile + "piece Brick2x4 Red 0 0 0 ninety", 4, "bad rotation 'ninety'")]
    [InlineData("name T|mode pile|scale 0,03|piece Brick2x4 Red 0 0 0", 3, "bad number '0,03' for scale")]
    [InlineData("name T|mode pile|scale 0|piece Brick2x4 Red 0 0 0", 3, "scale 0 must be more than 0")]
    [InlineData("name T|mode heap|scale 0.03|piece Brick2x4 Red 0 0 0", 2, "unknown mode 'heap'")]
    [InlineData("name T|mode grid|grid 0 3|scale 0.03|piece Brick2x4 Red 0 0 0", 3, "has no cells")]
    [InlineData("name T|mode grid|grid 2|scale 0.03|piece Brick2x4 Red 0 0 0", 3, "'grid' takes 2 values, not 1")]
    [InlineData(Grid + "spacing 0.16 -1|piece Brick2x4 Red 0 0 0", 5, "must be more than 0")]
    [InlineData(Grid + "human maybe|piece Brick2x4 Red 0 0 0", 5, "'human' is yes or no")]
    [InlineData("name T|mode pile|piece Brick2x4 Red 0 0 0", 0, "missing setting 'scale'")]
    [InlineData("mode pile|scale 0.03|piece Brick2x4 Red 0 0 0", 0, "missing setting 'name'")]
    [InlineData("name T|scale 0.03|piece Brick2x4 Red 0 0 0", 0, "missing setting 'mode'")]
    [InlineData("name T|mode grid|scale 0.03|piece Brick2x4 Red 0 0 0", 0, "missing setting 'grid'")]
    [InlineData("name T|mode pile|scale 0.03|scale 0.04|piece Brick2x4 Red 0 0 0", 4, "'scale' is set twice (first on line 3)")]
    [InlineData(Pile + "grid 2 2|piece Brick2x4 Red 0 0 0", 4, "'grid' is only used in grid mode")]
    [InlineData(Pile + "# nothing but a comment", 0, "the level has no pieces")]
    [InlineData("name T|mode grid|grid 1 1|scale 0.03|piece Brick2x4 Red 0 0 0|piece Brick2x4 Blue 2 0 0", 3, "grid 1 x 1 has 1 cell for 2 kinds of piece")]
    // Overlaps, in the same layer and through a brick's three layers, with the layer that would stand clear.
    [InlineData(Pile + "piece Brick2x4 Red 0 0 0|piece Brick2x4 Blue 1 0 3", 5, "overlaps the Brick2x4 of line 4 at x 1, z 3, layer 0; at y 3 it would stand on it")]
    [InlineData(Pile + "piece Brick2x4 Red 0 0 0|piece Plate1x2 Blue 0 2 0", 5, "overlaps the Brick2x4 of line 4")]
    [InlineData(Pile + "piece Brick2x4 Red 0 0 0|piece Plate1x4 Blue 0 0 3 90", 5, "overlaps the Brick2x4 of line 4 at x 0, z 3")]
    // Support: a gap of a layer, beside rather than on, on a tile, on a slope's front; each with where it would rest.
    [InlineData(Pile + "piece Brick2x4 Red 0 0 0|piece Plate2x2 Blue 0 4 0", 5, "Plate2x2 at layer 4 floats: nothing is under it in layer 3; at y 3 it would stand on the Brick2x4 of line 4")]
    [InlineData(Pile + "piece Brick2x4 Red 0 0 0|piece Plate2x2 Blue 2 3 0", 5, "floats: nothing is under it in layer 2; at y 0 it would stand on the tray")]
    [InlineData(Pile + "piece Tile2x2 Red 0 0 0|piece Plate2x2 Blue 0 1 0", 5, "sits on the Tile2x2 of line 4, which has no studs on top")]
    [InlineData(Pile + "piece Slope2x2 Red 0 0 0|piece Plate1x2 Blue 0 3 0 90", 5, "sits on the studless front of the Slope2x2 of line 4; its studs are on its back row (x 0..1, z 1)")]
    [InlineData(Pile + "piece Slope2x2 Red 0 0 0 180|piece Plate1x2 Blue 0 3 1 90", 5, "its studs are on its back row (x 0..1, z 0)")]
    // Build order, the other way: slid in under a piece already placed on top of where it goes.
    [InlineData(Pile + "piece Brick2x4 Red 0 0 0|piece Brick1x1 Red 3 0 0|piece Plate2x4 Blue 0 3 0 90|piece Brick1x1 Red 2 0 0", 7, "Brick1x1 goes under the Plate2x4 of line 6, which is placed before it and would have to be slid in underneath; move this line above line 6")]
    public void A_fault_is_reported_once_with_its_file_and_line(string text, int line, string fragment)
    {
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse(text.Replace('|', '\n'), File));
        // Single also rules out follow-on errors: where the only piece line is faulty, "the level
        // has no pieces" must not be reported as well.
        var error = Assert.Single(e.Errors);
        Assert.Equal(File, error.File);
        Assert.Equal(line, error.Line);
        Assert.Contains(fragment, error.Message);
        // The combined message leaves the line number out when it is 0.
        Assert.Contains(line > 0 ? $"{File}:{line}: " : $"{File}: ", e.Message);
    }

    /// <summary>
    /// One supported cell is enough: in the first case the plate covers x 1..2 and z 3..4, and only
    /// its cell (1, 3) lies over the brick.
    /// </summary>
    [Theory]
    [InlineData(Pile + "piece Brick2x4 Red 0 0 0|piece Plate2x2 Blue 1 3 3")]                        // half over the edge
    [InlineData(Pile + "piece Brick2x4 Red 0 0 0|piece Brick1x1 Blue 2 0 0|piece Plate2x2 Blue 1 3 0")] // bridging two
    [InlineData(Pile + "piece Slope2x2 Red 0 0 0|piece Plate1x2 Blue 0 3 1 90")]                      // on the slope's back row
    [InlineData(Pile + "piece Slope2x2 Red 0 0 0 90|piece Plate1x2 Blue 1 3 0")]                      // a quarter turn takes the back row to +x
    [InlineData(Pile + "piece Brick2x4 Red 0 0 0|piece Brick2x4 Red 0 3 0|piece Brick2x4 Red 0 0 4")] // stacked, and beside
    [InlineData(Pile + "piece Plate1x2 Red 0 0 0|piece Plate1x2 Red 0 1 0|piece Plate1x2 Red 0 2 0")]  // plates layer by layer
    public void Buildable_placements_pass(string text)
    {
        var level = LevelFile.Parse(text.Replace('|', '\n'), File);
        // The real check is that Parse did not throw.
        Assert.NotEmpty(level.Pieces);
    }

    [Fact]
    public void A_piece_placed_before_the_one_it_stands_on_breaks_the_build_order_both_ways()
    {
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse((Pile + "piece Plate2x2 Blue 0 3 0|piece Brick2x4 Red 0 0 0").Replace('|', '\n'), File));
        Assert.Equal([4, 5], e.Errors.Select(x => x.Line));
        Assert.Contains("rests only on pieces placed after it (first on line 5); move it below them", e.Errors[0].Message);
        Assert.Contains("goes under the Plate2x2 of line 4", e.Errors[1].Message);
    }

    [Fact]
    public void Every_fault_of_a_file_is_reported_together_in_line_order()
    {
        var text = "name T\nmode grid\nscale 0.03\npiece Brick2x4 Pink 0 0 0\nwidth 3\npiece Brick2x4 Mauve 0 3 0\npiece Plate9x9 Red 0 0 5 33";
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse(text, File));
        (int Line, string Fragment)[] expected =
            [(0, "missing setting 'grid'"), (5, "unknown keyword 'width'"), (6, "unknown colour 'Mauve'"), (7, "unknown piece type 'Plate9x9'"), (7, "rotation 33")];
        Assert.Equal(expected.Select(x => x.Line), e.Errors.Select(x => x.Line));
        for (int i = 0; i < expected.Length; i++) Assert.Contains(expected[i].Fragment, e.Errors[i].Message);
        Assert.StartsWith("5 errors in level files:", e.Message);
    }

    [Fact]
    public void A_library_reports_the_faults_of_all_its_files()
    {
        // A fresh name keeps runs at the same time out of each other's folder.
        var folder = Path.Combine(Path.GetTempPath(), "boxed-builds-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            System.IO.File.WriteAllText(Path.Combine(folder, "a.level"), LevelFolder.GoodLevel.Replace("name L", "name A"));
            System.IO.File.WriteAllText(Path.Combine(folder, "b.level"), "name B\nmode pile\nscale 0.03\npiece Brick2x4 Red 0 1 0\n");
            System.IO.File.WriteAllText(Path.Combine(folder, "c.level"), "name C\nmode pile\n");
            // Must be passed over for its extension: it appears neither among the errors nor among
            // the levels loaded later.
            System.IO.File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a level");
            // Lists all three levels, so the table adds no errors of its own to the expected ones.
            System.IO.File.WriteAllText(Path.Combine(folder, BoxTable.FileName), "box A\nprint 000000 FFFFFF\nlevel a\nlevel b\ngolden c\n");
            var e = Assert.Throws<LevelFileException>(() => LevelLibrary.Load(folder));
            Assert.Equal(
                [("b.level", 4), ("c.level", 0), ("c.level", 0)],
                e.Errors.Select(x => (x.File, x.Line)));

            System.IO.File.Delete(Path.Combine(folder, "b.level"));
            System.IO.File.Delete(Path.Combine(folder, "c.level"));
            System.IO.File.WriteAllText(Path.Combine(folder, "g.level"), LevelFolder.GoodLevel.Replace("name L", "name G"));
            // Rewritten because the old table names the two levels just deleted.
            System.IO.File.WriteAllText(Path.Combine(folder, BoxTable.FileName), "box A\nprint 000000 FFFFFF\nlevel a\ngolden g\n");
            var library = LevelLibrary.Load(folder);
            Assert.Equal(["A", "G"], library.Levels.Select(l => l.Name));
            // Levels are looked up by file name without extension ("a"), not by the name set
            // inside the file ("A").
            Assert.Same(library.Levels[0], library.Get("a"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_folder_without_level_files_is_refused()
    {
        var folder = Path.Combine(Path.GetTempPath(), "boxed-builds-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var e = Assert.Throws<LevelFileException>(() => LevelLibrary.Load(folder));
            // The folder has no box table either, yet only the lack of levels is reported.
            Assert.Contains("no .level files", Assert.Single(e.Errors).Message);
        }
        finally
        {
            // Not recursive, so this throws if loading left anything in the folder.
            Directory.Delete(folder);
        }
    }
}
