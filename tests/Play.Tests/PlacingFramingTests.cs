/*
 * Plays the first two levels up to the placing phase, then samples 240 frames of each placement
 * and notes those in which neither the model nor the centre of the display model's collider lies
 * in the clear part of the picture. PlayUntil brings the game to the phase, Wait moves it on
 * without the player, and OnScreen judges each sampled point.
 */
using System.Numerics;
using BoxedBuilds.Content;
using BoxedBuilds.Game;
using BoxedBuilds.Harness;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Play.Tests;

/// <summary>What the picture holds while a finished level goes into the box's display model.</summary>
public class PlacingFramingTests
{
    [Fact]
    public void While_a_finished_model_goes_into_the_display_model_the_picture_never_shows_bare_table()
    {
        var game = new PlayedGame(gold: GoldChoice.Skip);
        var view = new GameView(game.Scene);
        for (int placed = 1; placed <= 2; placed++)
        {
            Assert.True(game.PlayUntil(GamePhase.Placing, times: placed, maxSeconds: 200f), game.Errors);
            var model = GameManager.instance!.level!;
            var display = GameManager.instance.target!;
            var missing = new List<int>();
            for (int frame = 0; frame < 120 * 2; frame++)
            {
                // The model can be destroyed while the window runs; testing that first keeps its
                // transform from being read afterwards, and from then on only the display model
                // counts.
                bool shown = (!model.IsDestroyed && OnScreen(view, model.Transform.Position))
                    || OnScreen(view, display.GetComponent<BoxCollider>()!.Bounds.Center);
                if (!shown) missing.Add(frame);
                // Wait cuts the time down to whole driver steps, so a step longer than 1/120 s
                // would advance nothing here.
                game.Wait(1f / 120f);
            }
            Assert.True(missing.Count == 0,
                $"level {placed}: neither the model nor the display model in the picture in {missing.Count} frames from {missing.FirstOrDefault()} to {missing.LastOrDefault()}");
        }
    }

    private static bool OnScreen(GameView view, Vector3 world)
    {
        if (!view.TryScreenPoint(world, out var p)) return false;
        var size = view.Viewport;
        // Clear of the header above and the banner below, with a margin at the sides.
        return p.X > 0.05f * size.X && p.X < 0.95f * size.X && p.Y > 0.1f * size.Y && p.Y < 0.9f * size.Y;
    }
}
