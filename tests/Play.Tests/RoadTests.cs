/*
 * Runs a new game with the built-in player, once to the cutting phase and once to the end of the
 * first level, and checks that the phases on the way were each entered exactly once.
 */
using BoxedBuilds.Game;
using BoxedBuilds.Harness;

namespace BoxedBuilds.Play.Tests;

public class RoadTests
{
    [Fact]
    public void A_first_run_moves_the_first_box_in_and_cuts_it_with_progress_set_up()
    {
        var game = new PlayedGame();
        Assert.True(game.PlayUntil(GamePhase.Cutting), $"never reached cutting; phase {game.Probe.Phase}\n{game.Errors}");
        Assert.Equal(new[] { 1, 1, 1, 1 }, new[] { GamePhase.Shelf, GamePhase.Approach, GamePhase.BoxReady, GamePhase.Cutting }.Select(game.Probe.Entries));
        // The fallbacks 1 and -1 differ from the expected 0, so a key that was never written fails
        // the check.
        Assert.Equal(0, game.Preferences.GetInt("FIRSTTIMEOPENING", 1));
        Assert.Equal(0, game.Preferences.GetInt("currentLevel", -1));
        Assert.Empty(game.LogLines.Errors);
    }

    [Fact]
    public void The_player_builds_the_first_level_through_the_normal_input_path()
    {
        var game = new PlayedGame();
        Assert.True(game.PlayUntil(GamePhase.LevelDone, maxSeconds: 180f), $"never finished the level; phase {game.Probe.Phase}\n{game.Errors}");
        foreach (var phase in new[] { GamePhase.PacksOut, GamePhase.PackToTray, GamePhase.PackOpening, GamePhase.Construction })
            Assert.Equal(1, game.Probe.Entries(phase));
        var level = LevelController.instance!;
        // The level's counter ends equal to the number of blocks, so none was left unplaced.
        Assert.Equal(level.block.Length, level.currentIter);
        Assert.True(game.Player.Taps > level.block.Length);
        Assert.Empty(game.LogLines.Errors);
    }
}
