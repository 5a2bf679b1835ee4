/*
 * Checks the limits LevelFile.Parse puts on piece coordinates. Values past the limit must throw a
 * LevelFileException that holds one error with its line, and values exactly at the limit must
 * parse.
 */
using BoxedBuilds.Content;

namespace BoxedBuilds.Content.Tests;

/// <summary>Pieces further out than any model the game can show are refused where they are written.</summary>
public class LevelLimitTests
{
    private const string File = "huge.level";
    private const string Pile = "name T\nmode pile\nscale 0.03\n";

    /// <summary>
    /// The first two rows sit near or at the ends of the int range, where arithmetic before the
    /// limit check could overflow; -2147483648 has no positive int counterpart. The others lie
    /// close to the limits.
    /// </summary>
    [Theory]
    [InlineData("piece Brick2x4 Red 2000000000 0 0", "x 2000000000 is too far out")]
    [InlineData("piece Brick2x4 Red 0 0 -2147483648", "z -2147483648 is too far out")]
    [InlineData("piece Plate1x1 Red 33 0 0", "x 33 is too far out")]
    [InlineData("piece Plate1x1 Red 0 0 -33", "z -33 is too far out")]
    [InlineData("piece Plate1x1 Red 0 97 0", "layer 97 is too high")]
    public void A_piece_beyond_the_model_size_the_game_shows_is_refused_with_its_line(string piece, string fragment)
    {
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse(Pile + piece, File));
        var error = Assert.Single(e.Errors);
        Assert.Equal(4, error.Line);
        Assert.Contains(fragment, error.Message);
        Assert.Contains($"{File}:4: ", e.Message);
    }

    [Fact]
    public void Pieces_at_the_limits_are_accepted()
    {
        // Both signs of x and z are tried at the limit. Two pieces are enough, since parsing does
        // not apply the six-piece minimum that LevelFit does.
        var level = LevelFile.Parse(Pile + $"piece Plate1x1 Red {LevelFile.MaxStudOffset} 0 {-LevelFile.MaxStudOffset}\npiece Plate1x1 Red {-LevelFile.MaxStudOffset} 0 {LevelFile.MaxStudOffset}", File);
        Assert.Equal(2, level.Pieces.Count);
    }
}
