using BoxedBuilds.Content;
using BoxedBuilds.Game;
using BoxedBuilds.Harness;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Play.Tests;

/// <summary>A designer's jump straight to one level: it reaches that level poured and untouched, and the level then
/// plays into its own slot of the display model.</summary>
public class LevelJumpTests
{
    private static readonly LevelLibrary s_levels = LevelLibrary.Load(LevelLibrary.DefaultFolder);

    [Theory]
    [InlineData(0, 1)]   // an ordinary level past the first
    [InlineData(2, 3)]   // a golden level
    [InlineData(4, 2)]   // the last ordinary level of the last box
    public void The_jump_reaches_the_level_poured_and_untouched_and_it_plays_into_its_own_slot(int boxPosition, int index)
    {
        var box = s_levels.Boxes[Math.Min(boxPosition, s_levels.Boxes.Count - 1)];
        index = Math.Min(index, box.Levels.Count);
        var level = index == box.Levels.Count ? box.Golden : box.Levels[index];
        var preferences = PreferenceStore.InMemory(new Log());
        preferences.SetInt(PreferenceKeys.FirstTimeOpening, 0);
        preferences.SetInt(PreferenceKeys.CurrentLevel, box.Position);
        preferences.SetInt(PreferenceKeys.CurrentPack, index);
        var game = new PlayedGame(preferences);
        GameManager.instance!.noAds = true;

        Assert.True(new LevelJump(game.Scene, index, golden: level == box.Golden).Run(game.Probe.Observe), $"the jump got stuck in {game.Probe.Phase}\n{game.Errors}");
        var controller = LevelController.instance!;
        Assert.Equal(level.Pieces.Select(p => p.Kind), controller.block.Select(b => b.mesh!.Name + " " + b.mat!.Name));
        Assert.Equal(0, controller.currentIter);
        Assert.True(GameManager.instance!.finishedPour);
        Assert.Equal(GamePhase.Construction, game.Probe.Phase);

        Assert.True(game.PlayUntil(GamePhase.Placing, game.Probe.Entries(GamePhase.Placing) + 1, maxSeconds: 300f), $"the level did not finish; phase {game.Probe.Phase}\n{game.Errors}");
        game.Wait(3f);
        var display = GameManager.instance.target!.Transform;
        // Only the level's own slot is filled; on the way to the golden level the player built the last ordinary one.
        int[] filled = level == box.Golden ? [index - 1, display.ChildCount - 1] : [index];
        for (int i = 0; i < display.ChildCount; i++)
            Assert.True(filled.Contains(i) == display.GetChild(i).SceneObject.ActiveSelf, $"slot {i} of {display.ChildCount}, {display.GetChild(i).SceneObject.Name}");
        Assert.Empty(game.UnexpectedErrors);
    }
}
