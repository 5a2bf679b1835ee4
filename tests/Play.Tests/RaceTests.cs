/*
 * Plays to a moment when one animated step is still running, injects taps of its own into it, and
 * then lets the built-in player go on to show that the game was not upset. One test taps the next
 * shelf box during shelving, the other presses the gold control just after the skip control. Both
 * wait on the probe's phase counts, which run from the start of the game, so the wanted count has
 * to include earlier entries.
 */
using BoxedBuilds.Game;
using BoxedBuilds.Harness;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Play.Tests;

/// <summary>Controls and taps pressed by hand while the step they race with is still moving.</summary>
public class RaceTests
{
    private static Button Control(SceneObject? canvas, string name) =>
        canvas!.Transform.Find(name)!.SceneObject.GetComponent<Button>()!;

    [Fact]
    public void The_next_shelf_box_tapped_while_the_box_is_shelved_does_nothing_until_shelving_has_ended()
    {
        var game = new PlayedGame(gold: GoldChoice.Skip);
        Assert.True(game.PlayUntil(GamePhase.Shelving, maxSeconds: 600f), $"stuck in {game.Probe.Phase}\n{game.Errors}");
        var g = GameManager.instance!;
        var view = new GameView(game.Scene);
        int taps = 0;
        // The shelving sequence lasts half a blend and 1 s; it ends arming taps again as the camera sets off back to the shelf.
        double end = game.Scene.Time.Elapsed + CameraBrain.Main(game.Scene)!.DefaultBlendTime * 0.5 + 1.0 - 0.05;
        while (game.Scene.Time.Elapsed < end)
        {
            // The box is looked up and projected again on each pass, since both the tagged object
            // and its place on screen can change while the sequence runs.
            var next = game.Scene.FindWithTag(GameTags.Box);
            if (next is not null && view.TryScreenPoint(next.Transform.Position, out var at))
            {
                game.Scene.Input.QueuePress(at);
                // Press and release need a frame between them to count as a tap, so a pass that
                // taps takes two frames.
                game.Driver.Frame();
                game.Scene.Input.QueueRelease(at);
                taps++;
            }
            game.Driver.Frame();
            game.Probe.Observe();
            // Checked on each pass, so that a tap which selected a box even briefly is caught.
            Assert.Null(g.gobj);
        }
        // Without a minimum the test could pass with no box ever found on screen, having tried
        // nothing.
        Assert.True(taps >= 4, $"only {taps} taps reached the next shelf box");
        game.Wait(0.1f);
        Assert.True(g.canClick);

        // Back on the shelf, the same tap starts the next box as usual.
        Assert.True(game.PlayUntil(GamePhase.BoxReady, 2, maxSeconds: 30f), $"stuck in {game.Probe.Phase}\n{game.Errors}");
        // BoxReady entered for the second time belongs to the second box, whose index is 1.
        Assert.Equal(1, SelectLevelManager.instance!.currentBoxInt);
        Assert.Empty(game.UnexpectedErrors);
    }

    [Fact]
    public void Gold_pressed_while_No_thanks_shrinks_plays_no_advert_and_the_next_box_builds_its_own_levels()
    {
        var game = new PlayedGame(gold: GoldChoice.Skip);
        Assert.True(game.PlayUntil(GamePhase.GoldenOffer, maxSeconds: 600f), $"stuck in {game.Probe.Phase}\n{game.Errors}");
        var view = new GameView(game.Scene);
        Assert.True(game.Driver.Until(() => view.ShownSkipControl() is not null, 10f));
        game.Wait(0.6f);
        var g = GameManager.instance!;
        game.Tap(view.ShownSkipControl()!);
        // Each Tap runs two frames, so both gold taps fall within four frames of the skip
        // control's release, while it is still shrinking.
        game.Tap(Control(g.boxCanvas, ChildNames.Gold));
        game.Tap(Control(g.boxCanvas, ChildNames.Gold));
        game.Wait(1f);
        var ads = game.Scene.FindSystem<LocalAdService>()!;
        Assert.Null(ads.Overlay);
        Assert.Equal(0, ads.RewardedShown);
        Assert.Null(g.goldPack);

        // The count so far is taken first, so that one more than it means a level finished after
        // the skipped offer.
        int levelsDone = game.Probe.Entries(GamePhase.LevelDone);
        Assert.True(game.PlayUntil(GamePhase.LevelDone, levelsDone + 1, maxSeconds: 300f), $"stuck in {game.Probe.Phase}\n{game.Errors}");
        Assert.Equal(1, SelectLevelManager.instance!.currentBoxInt);
        Assert.Same(LevelController.instance!.SceneObject, g.level);
        Assert.Empty(game.UnexpectedErrors);
    }
}
