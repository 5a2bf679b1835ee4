/*
 * Checks that LevelFit.Check reports a level the game cannot show or play, and that the remedy
 * named in its message works. Each faulty text is parsed and checked, its single error is compared
 * by line and wording, and then the proposed value is read back out of the message and written
 * into the text. The changed text must pass with no errors. The shipped level files go through the
 * same check and must all come out clean.
 */
using System.Text;

namespace BoxedBuilds.Content.Tests;

public class LevelFitTests
{
    /// <summary>
    /// Within this class the name hides System.IO.File.
    /// </summary>
    private const string File = "fit.level";

    /// <summary>A tower of <paramref name="n"/> plates, one on another.</summary>
    private static string Plates(int n)
    {
        // Each piece begins with the separator, so the result can be appended straight to a header
        // whose last line has no line end.
        var text = new StringBuilder();
        for (int i = 0; i < n; i++) text.Append($"|piece Plate2x2 Red 0 {i} 0");
        return text.ToString();
    }

    /// <summary><paramref name="n"/> round plates side by side on the tray, eight a row.</summary>
    private static string Studs(int n)
    {
        var text = new StringBuilder();
        // Column i % 8 and row i / 8 keep the pieces from overlapping: piece 9 (i = 8) starts the
        // second row at x 0, z 1.
        for (int i = 0; i < n; i++) text.Append($"|piece PlateRound1x1 Red {i % 8} 0 {i / 8}");
        return text.ToString();
    }

    /// <summary>
    /// Six pieces is the fewest a level may have, so the scale cases fail for their scale and not
    /// for their count. Layers go up by 3 because a brick is three plate layers high.
    /// </summary>
    private const string SixBricks = "|piece Brick2x4 Red 0 0 0|piece Brick2x4 Red 0 3 0|piece Brick2x4 Red 0 6 0|piece Brick2x4 Blue 0 9 0|piece Brick2x4 Blue 0 12 0|piece Brick2x4 White 0 15 0";

    public static TheoryData<string, int, string, string, string> Faults() => new()
    {
        // text, line, what the message says, and the change it proposes, which must then pass
        { "name T|mode pile|scale 0.03" + Plates(5), 8, "the level has 5 pieces; a level has 6 to 60, so add 1 more", Plates(5), Plates(6) },
        { "name T|mode pile|scale 0.03" + Studs(61), 64, "piece 61 of 61: a level has at most 60 pieces; end it at line 63", Studs(61), Studs(60) },
        { "name T|mode pile|scale 0.015" + SixBricks, 3, "scale 0.015 makes a stud 10.2 pixels on the tray, too small to pick out; scale 0.022 or more makes it 15", "scale 0.015", "scale {scale}" },
        { "name T|mode pile|scale 0.08" + SixBricks, 3, "at scale 0.08 the model leaves the screen where it is built; scale 0.053 or less fits", "scale 0.08", "scale {scale}" },
        { "name T|mode grid|grid 1 2|scale 0.03|piece Brick2x6 Red 0 0 0|piece Brick2x6 Red 0 3 0|piece Brick2x6 Red 0 6 0|piece Brick2x6 Blue 0 9 0|piece Brick2x6 Blue 0 12 0|piece Brick2x6 Blue 0 15 0",
            3, "gathered in its cell, the Brick2x6 lies 0.194 wide at scale 0.03, more than the 0.14 between cells; spacing 0.18 0.15 or scale 0.023 fits", "scale 0.03", "scale {scale}" },
        { "name T|mode grid|grid 1 6|scale 0.024|piece Plate2x2 Red 0 0 0|piece Plate2x2 Blue 0 1 0|piece Plate2x2 Green 0 2 0|piece Plate2x2 White 0 3 0|piece Plate2x2 Black 0 4 0|piece Plate2x2 Yellow 0 5 0",
            3, "grid 1 x 6 does not fit on the tray: the pieces of row 1, cell 1 would lie at x 0.963, z 1.333, past its edge; spacing 0.11 0.11 fits", "grid 1 6", "grid 1 6|spacing {spacing}" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_level_that_does_not_fit_the_game_is_reported_with_its_line_and_a_value_that_fits(string text, int line, string fragment, string from, string to)
    {
        // Exactly one error may come back, so a text must not break a second rule by accident.
        var error = Assert.Single(Fit(text));
        Assert.Equal(File, error.File);
        Assert.Equal(line, error.Line);
        Assert.Contains(fragment, error.Message);

        // The word after the number tells the proposed scale from the faulty one: "scale 0.015
        // makes" is passed over and "scale 0.022 or" matches.
        var scale = System.Text.RegularExpressions.Regex.Match(error.Message, @"scale (\d\.\d+) (or|fits)");
        var spacing = System.Text.RegularExpressions.Regex.Match(error.Message, @"spacing (\d\.\d+ \d\.\d+)");
        // Without a match the group is empty, which does no harm in rows whose replacement has no
        // placeholder.
        var fixedText = text.Replace(from, to.Replace("{scale}", scale.Groups[1].Value).Replace("{spacing}", spacing.Groups[1].Value));
        Assert.Empty(Fit(fixedText));
    }

    [Fact]
    public void Every_shipped_level_fits()
    {
        foreach (var path in Directory.GetFiles(LevelLibrary.DefaultFolder, "*" + LevelFile.Extension))
        {
            var errors = new List<LevelFileError>();
            LevelFit.Check(LevelFile.Load(path), errors);
            // The errors are joined into the failure message, so every fault of the failing level
            // is seen at once.
            Assert.True(errors.Count == 0, string.Join("\n", errors));
        }
    }

    private static List<LevelFileError> Fit(string text)
    {
        var errors = new List<LevelFileError>();
        // The separators become line ends only here, after any replacement, so a replacement can
        // add a line, as the spacing one does.
        LevelFit.Check(LevelFile.Parse(text.Replace('|', '\n'), File), errors);
        return errors;
    }
}
