/*
 * Checks the note on a locked shelf place: it names the box before it in capitals, or says that
 * more are coming.
 */
namespace BoxedBuilds.Content.Tests;

public class ShelfInviteTests
{
    private static readonly string[] s_names = ["Farm", "Town", "Space", "Ocean", "Park"];

    /// <summary>
    /// Positions count from 0, so position 1 names the box at index 0. With five names, position 5
    /// is the first without a box.
    /// </summary>
    [Theory]
    [InlineData(1, "OPENS AFTER FARM")]
    [InlineData(2, "OPENS AFTER TOWN")]
    [InlineData(4, "OPENS AFTER OCEAN")]
    [InlineData(5, "COMING SOON")]
    [InlineData(6, "COMING SOON")]
    public void A_locked_box_says_which_box_it_opens_after_and_a_place_with_no_box_says_more_are_coming(int position, string note)
    {
        Assert.Equal(note, ShelfInvite.Note(position, s_names.Length, s_names));
    }
}
