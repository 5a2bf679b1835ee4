/*
 * Plays the whole collection in one run, box after box with the golden packs declined, and checks
 * the finished shelf: its celebration, its models and their reaction to a tap. A second game is
 * then started on the preferences of the first, to show that the shelf can be rebuilt from saved
 * progress alone.
 */
using BoxedBuilds.Game;
using BoxedBuilds.Harness;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Play.Tests;

public class FullShelfTests
{
    [Fact]
    public void All_seven_boxes_are_played_to_the_shelf_which_then_celebrates_once_and_stays_a_collection()
    {
        var game = new PlayedGame(gold: GoldChoice.Skip);
        var shelf = game.Content.ShelfController;
        int boxes = shelf.boxOrder.Length;
        Assert.Equal(7, boxes);
        // The shelf is entered once at the start and once after each box, so seven boxes make
        // eight entries.
        Assert.True(game.PlayUntil(GamePhase.Shelf, boxes + 1, maxSeconds: 1500f), $"the shelf was not finished; phase {game.Probe.Phase}\n{game.Errors}");
        Assert.Equal(boxes, game.Preferences.GetInt("currentLevel", -1));
        Assert.Equal(boxes, game.Probe.Entries(GamePhase.Shelving));

        var finale = game.Content.Finale;
        game.Wait(3f);
        Assert.True(finale.Celebrated);
        Assert.True(finale.banner!.ActiveSelf, "no banner for the finished shelf");
        game.Wait(6f);
        // Nine seconds on, the banner has gone but the caption stays.
        Assert.False(finale.banner.ActiveSelf);
        Assert.True(finale.caption!.ActiveSelf);
        Assert.Equal(1, game.Scene.Counters.Get("shelf.all-built"));

        // Every place holds its box's display model, none is a box to tap any more, and a tapped model turns.
        var places = Enumerable.Range(0, boxes).Select(i => shelf.Level!.Transform.GetChild(i).SceneObject).ToList();
        Assert.All(places, p => Assert.True(p.CompareTag(GameTags.Finished), $"{p.Name} is not a finished model"));
        Assert.All(places, p => ShelfStanding.AssertOnItsPlank(game.Scene, p));
        var model = places[0].Transform;
        var before = model.Rotation;
        // Aims slightly above the model's origin, so that the press meets its body and not the
        // plank.
        var at = game.Content.Camera.WorldToScreenPoint(model.Position + new System.Numerics.Vector3(0f, 0.05f, 0f), game.Scene.Input.ViewportSize);
        game.Scene.Input.QueuePress(new System.Numerics.Vector2(at.X, at.Y));
        game.Wait(0.5f);
        game.Scene.Input.QueueRelease(new System.Numerics.Vector2(at.X, at.Y));
        Assert.NotEqual(before, model.Rotation);
        game.Wait(2f);
        // One approach per box and no more: the tap on the finished model has turned it without
        // opening a box.
        Assert.Equal(0, game.Probe.Entries(GamePhase.Approach) - boxes);
        Assert.Empty(game.UnexpectedErrors);

        // Started again on the same progress, the shelf lays every box's display model out afresh, each on its plank.
        var restarted = new PlayedGame(game.Preferences);
        restarted.Wait(0.1f);
        var copies = restarted.Scene.Roots.Where(static r => r.CompareTag(GameTags.Finished)).ToList();
        Assert.Equal(boxes, copies.Count);
        Assert.All(copies, c => ShelfStanding.AssertOnItsPlank(restarted.Scene, c));
    }
}
