/*
 * Checks that the shelf remembers which golden models were built. Three games run one after the
 * other on the same save folder: the first plays box 1 with its golden level, the second plays box
 * 2 without, and the third only starts up and must show both models from the saved progress.
 * SelectLevelManager.instance is read anew after each start, since each game brings its own shelf.
 */
using BoxedBuilds.Game;
using BoxedBuilds.Harness;
using BoxedBuilds.Runtime;
using BoxedBuilds.Testing;

namespace BoxedBuilds.Play.Tests;

public class GoldenShelfTests
{
    [Fact]
    public void Shelved_models_stand_on_their_planks_and_after_a_restart_stand_there_again_with_the_golden_models_the_player_built_and_no_other()
    {
        var folder = TestFolders.Create("golden");
        // Opens a new store on the shared folder at each call, so a game learns of the earlier
        // ones only through what was saved.
        PreferenceStore Saved() => new(folder, new Log());

        // Box 1 with its golden level watched for, box 2 with the golden pack declined.
        var watched = new PlayedGame(Saved());
        Assert.True(watched.PlayUntil(GamePhase.Shelf, 2, maxSeconds: 600f), $"stuck in {watched.Probe.Phase}\n{watched.Errors}");
        Assert.Empty(watched.UnexpectedErrors);
        watched.Wait(1f);
        var shelvedModel = SelectLevelManager.instance!.Level!.Transform.GetChild(0);
        ShelfStanding.AssertOnItsPlank(watched.Scene, shelvedModel.SceneObject);
        var shelvedGolden = shelvedModel.GetChild(shelvedModel.ChildCount - 1);
        Assert.True(shelvedGolden.SceneObject.ActiveSelf);
        // The golden model is the last child. Its size is kept relative to the whole model, so the
        // comparison after the restart does not depend on the scale of the shelf.
        float goldenScale = shelvedGolden.LossyScale.X / shelvedModel.LossyScale.X;
        var declined = new PlayedGame(Saved(), GoldChoice.Skip);
        Assert.True(declined.PlayUntil(GamePhase.Shelf, 2, maxSeconds: 600f), $"stuck in {declined.Probe.Phase}\n{declined.Errors}");
        Assert.Empty(declined.UnexpectedErrors);
        declined.Wait(1f);
        ShelfStanding.AssertOnItsPlank(declined.Scene, SelectLevelManager.instance!.Level!.Transform.GetChild(1).SceneObject);

        var restarted = new PlayedGame(Saved());
        restarted.Wait(0.1f);
        Assert.Equal(2, SelectLevelManager.instance!.currentBoxInt);
        var shelf = SelectLevelManager.instance;
        var models = restarted.Scene.Roots.Where(static r => r.CompareTag(GameTags.Finished)).ToList();
        Assert.Equal(2, models.Count);
        for (int box = 0; box < 2; box++)
        {
            var template = shelf.boxOrder[box].GetComponent<BoxManager>()!.target!;
            // The laid-out copy may carry a longer name than its template, hence the prefix;
            // Single also rejects a duplicate.
            var model = Assert.Single(models, m => m.Name.StartsWith(template.Name, StringComparison.Ordinal));
            ShelfStanding.AssertOnItsPlank(restarted.Scene, model);
            var golden = model.Transform.GetChild(model.Transform.ChildCount - 1).SceneObject;
            Assert.True(golden.ActiveSelf == (box == 0), $"box {box + 1}: golden model shown {golden.ActiveSelf}");
            // The golden model stands at the size it had on the shelf before the restart (a small figure is no speck).
            if (box == 0) Assert.Equal(goldenScale, golden.Transform.LossyScale.X / model.Transform.LossyScale.X, 3);
        }
        Assert.Equal("0", restarted.Preferences.GetString(PreferenceKeys.GoldenBuilt));
    }
}
