/*
 * Checks how LevelLibrary.Load reads the box table that groups level files into boxes, and which
 * line it blames when the table is wrong. The tests fill a temporary LevelFolder with level files
 * and a table, load it, and look at the boxes or at the errors carried by LevelFileException. Most
 * faults are made by one text replacement in a valid table, so the expected line numbers depend on
 * the layout of Farm and Town. The last theory tests NearMatch on its own.
 */
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content.Tests;

public class BoxTableTests
{
    // Two boxes over five level files; each case below breaks one thing. '|' separates lines.
    private static readonly string[] s_ids = ["f-1-duck", "f-2-pig", "f-gold", "t-1-taxi", "t-gold"];
    /// <summary>
    /// Ends in '|' so that Town can follow directly; adding or removing a line here shifts the
    /// expected lines below.
    /// </summary>
    private const string Farm = "box Farm|print C82D23 FAC828|level f-1-duck|level f-2-pig|golden f-gold|";   // lines 1-5
    private const string Town = "box Town|print 1E6EDC FA8C14|level t-1-taxi|golden t-gold|";                  // lines 6-9

    [Fact]
    public void Boxes_come_in_table_order_with_their_print_levels_in_play_order_and_golden_level()
    {
        using var folder = new LevelFolder().Levels(s_ids).Write(BoxTable.FileName, "# the shelf|" + Farm + "|" + Town);
        var library = LevelLibrary.Load(folder.Path);
        Assert.Equal(["Farm", "Town"], library.Boxes.Select(b => b.Name));
        var farm = library.Boxes[0];
        Assert.Equal((0, 2), (farm.Position, farm.Line));
        Assert.Equal(Color.FromBytes(0xC8, 0x2D, 0x23), farm.Colour);
        Assert.Equal(Color.FromBytes(0xFA, 0xC8, 0x28), farm.Band);
        Assert.Equal(["f-1-duck", "f-2-pig"], farm.Levels.Select(l => l.Id));
        Assert.Same(library.Get("f-gold"), farm.Golden);
        // The golden level's place comes after the ordinary ones: Town has a single ordinary level
        // at 0, so its golden level is at 1.
        Assert.Equal((library.Boxes[1], 1), library.Place(library.Get("t-gold")));
        Assert.Equal((farm, 1), library.Place(library.Get("f-2-pig")));
    }

    [Fact]
    public void A_box_holds_as_many_levels_as_its_display_model_has_slots_for()
    {
        // Holds one ordinary level too many, then "gold". The slice [..^2] is exactly the
        // permitted number, and [^2] is the surplus level added in the second half.
        var ids = Enumerable.Range(1, BoxTable.MaxOrdinaryLevels + 1).Select(i => $"l{i}").Append("gold").ToArray();
        var table = "box Big|print 000000 FFFFFF|" + string.Join("|", ids[..^2].Select(id => "level " + id)) + "|golden gold";
        using var folder = new LevelFolder().Levels(ids[..^2]).Levels("gold").Write(BoxTable.FileName, table);
        Assert.Equal(BoxTable.MaxOrdinaryLevels, LevelLibrary.Load(folder.Path).Boxes[0].Levels.Count);

        folder.Levels(ids[^2]).Write(BoxTable.FileName, table.Replace("|golden", $"|level {ids[^2]}|golden"));
        var e = Assert.Throws<LevelFileException>(() => LevelLibrary.Load(folder.Path));
        var error = Assert.Single(e.Errors, x => x.File == BoxTable.FileName);
        // The box and print lines take 1 and 2, the permitted levels end at the maximum + 2, and
        // the surplus one follows.
        Assert.Equal(BoxTable.MaxOrdinaryLevels + 3, error.Line);
        Assert.Contains($"more than {BoxTable.MaxOrdinaryLevels} ordinary levels", error.Message);
    }

    /// <summary>
    /// A null fragment marks a table that must load. Something missing from a box is reported on
    /// its box line (6 for Town), something wrong on the line itself. In the case with '#' before
    /// the colours, the rest of the line is a comment, which is why 0 colours are counted.
    /// </summary>
    [Theory]
    [InlineData("t-1-taxi", "t-1-taxy", 8, "unknown level 't-1-taxy': there is no file t-1-taxy.level in the levels folder; did you mean 't-1-taxi'?")]
    [InlineData("t-1-taxi", "t-1-taxi.level", 0, null)]
    [InlineData("golden t-gold", "gold t-gold", 9, "unknown keyword 'gold'; did you mean 'golden'?")]
    [InlineData("box Farm", "level f-1-duck|box Farm", 1, "'level' before the first 'box' line")]
    [InlineData("print 1E6EDC FA8C14|", "", 6, "box Town has no 'print' line")]
    [InlineData("print 1E6EDC FA8C14", "print #1E6EDC #FA8C14", 7, "'print' takes 2 colours, not 0")]
    [InlineData("1E6EDC", "1E6EDG", 7, "bad colour '1E6EDG'")]
    [InlineData("golden t-gold|", "level t-gold|", 6, "box Town has no 'golden' line")]
    [InlineData("golden t-gold|", "golden t-gold|golden t-1-taxi", 10, "already has its golden level (line 9)")]
    [InlineData("level t-1-taxi", "level f-2-pig|level t-1-taxi", 8, "level 'f-2-pig' is in box Farm already (line 4)")]
    [InlineData("box Town", "box FARM", 6, "box name 'FARM' is used by the box on line 1 too")]
    [InlineData("box Town", "box Town & Country", 6, "has 14 characters; the carton has room for 10")]
    [InlineData("box Town", "box Town.2", 6, "has '.', which the carton's print cannot show")]
    [InlineData("box Town", "box", 6, "'box' needs the box's name")]
    public void A_fault_of_the_table_names_its_line(string text, string replacement, int line, string? fragment)
    {
        // Giving a level's file name with its extension is fine.
        using var folder = new LevelFolder().Levels(s_ids).Write(BoxTable.FileName, (Farm + Town).Replace(text, replacement));
        if (fragment is null)
        {
            Assert.Equal(2, LevelLibrary.Load(folder.Path).Boxes.Count);
            return;
        }
        var e = Assert.Throws<LevelFileException>(() => LevelLibrary.Load(folder.Path));
        // Takes the first error filed under the table, so any that follow from the same fault do
        // not matter.
        var error = e.Errors.First(x => x.File == BoxTable.FileName);
        Assert.Equal(line, error.Line);
        Assert.Contains(fragment, error.Message);
        Assert.Contains($"{BoxTable.FileName}:{line}: ", e.Message);
    }

    [Fact]
    public void A_level_file_in_no_box_is_refused_with_the_box_it_most_likely_belongs_to()
    {
        using var folder = new LevelFolder().Levels(s_ids).Levels("t-2-bus").Write(BoxTable.FileName, Farm + Town);
        var e = Assert.Throws<LevelFileException>(() => LevelLibrary.Load(folder.Path));
        var error = Assert.Single(e.Errors);
        Assert.Equal("t-2-bus.level", error.File);
        Assert.Contains("in no box", error.Message);
        Assert.Contains("'level t-2-bus' after line 8 (box Town)", error.Message);
    }

    [Fact]
    public void A_missing_or_empty_table_and_too_many_boxes_are_refused()
    {
        using var folder = new LevelFolder().Levels(s_ids);
        Assert.Contains("box table is missing", Assert.Throws<LevelFileException>(() => LevelLibrary.Load(folder.Path)).Message);
        // A table with only a comment counts as empty, which is a different error from a missing
        // one.
        folder.Write(BoxTable.FileName, "# nothing yet");
        Assert.Contains("has no boxes", Assert.Throws<LevelFileException>(() => LevelLibrary.Load(folder.Path)).Errors[0].Message);

        var boxes = Enumerable.Range(0, BoxTable.MaxBoxes + 1).Select(i => $"box B{i}|print 000000 FFFFFF|level l{i}|golden g{i}|");
        folder.Levels(Enumerable.Range(0, BoxTable.MaxBoxes + 1).SelectMany(i => new[] { $"l{i}", $"g{i}" }).ToArray());
        // These levels are in none of the new boxes, which is an error of its own and would break
        // the Single below.
        foreach (var id in s_ids) File.Delete(Path.Combine(folder.Path, id + LevelFile.Extension));
        folder.Write(BoxTable.FileName, string.Concat(boxes));
        var error = Assert.Single(Assert.Throws<LevelFileException>(() => LevelLibrary.Load(folder.Path)).Errors);
        // Each box takes 4 lines, so the surplus box starts on the line after 4 times the maximum.
        Assert.Equal(4 * BoxTable.MaxBoxes + 1, error.Line);
        Assert.Contains($"the shelf has places for {BoxTable.MaxBoxes}", error.Message);
    }

    /// <summary>
    /// Swapped neighbours and different case still match; "tractor" does not, being six characters
    /// short of "b1-l3-tractor".
    /// </summary>
    [Theory]
    [InlineData("b1-l2-pgi", "b1-l2-pig")]
    [InlineData("B1-L2-PIG", "b1-l2-pig")]
    [InlineData("b1-l2-ipg", "b1-l2-pig")]
    [InlineData("tractor", null)]
    public void A_near_match_is_a_slip_of_the_keyboard_away(string given, string? expected) =>
        Assert.Equal(expected, NearMatch.Find(given, ["b1-l1-duck", "b1-l2-pig", "b1-l3-tractor"]));
}
