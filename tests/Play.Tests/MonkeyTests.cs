using BoxedBuilds.Game;
using BoxedBuilds.Harness;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Play.Tests;

/// <summary>The careless player at the controls for ten game minutes per seed: its bursts land in the moments where
/// steps overlap, and the game's invariants are checked after every frame.</summary>
/// <remarks>Ten minutes take each seed through a couple of boxes, so the set meets shelving and the golden offer many
/// times; the wide runs (dozens of seeds, twenty minutes each) are made with the app's <c>--monkey</c>.</remarks>
public class MonkeyTests
{
    private const float MonkeySeconds = 600f;

    [Theory]
    [InlineData(1UL, 1f)]
    [InlineData(2UL, 1f)]
    [InlineData(77UL, 1f)]
    [InlineData(20261223UL, 1f)]
    [InlineData(5UL, 0f)]
    [InlineData(6UL, 0f)]
    [InlineData(7UL, 0.5f)]
    public void The_monkey_breaks_nothing_in_ten_game_minutes_and_the_player_still_finishes_a_box_after_it(ulong seed, float adFill)
    {
        var game = new PlayedGame(adFill: adFill);
        var monkey = new Monkey(game.Scene, seed);
        var invariants = new MonkeyInvariants(game.Scene, game.Probe);
        int frames = (int)(MonkeySeconds / HeadlessDriver.DefaultStep);
        for (int i = 0; i < frames; i++)
        {
            game.Probe.Observe();
            monkey.Act();
            game.Driver.Frame();
            if (invariants.Check() is { } broken) Assert.Fail($"seed {seed}, monkey frame {i} ({game.Scene.Time.Elapsed:F1} s): {broken}");
        }
        Assert.True(monkey.Presses > 1000, $"the monkey pressed only {monkey.Presses} times");
        Assert.True(monkey.TimedPresses > 100, $"only {monkey.TimedPresses} presses were timed into {monkey.Moments} moments");
        Assert.True(game.Probe.Entries(GamePhase.GoldenOffer) >= 1 && game.Probe.Entries(GamePhase.Shelving) >= 1,
            $"seed {seed}: {game.Probe.Entries(GamePhase.GoldenOffer)} golden offers and {game.Probe.Entries(GamePhase.Shelving)} shelvings in {MonkeySeconds} s");
        monkey.LetGo();

        var shelf = SelectLevelManager.instance!;
        int shelvedBefore = shelf.currentBoxInt;
        int shelfEntries = game.Probe.Entries(GamePhase.Shelf);
        var view = new GameView(game.Scene);
        int limit = (int)(600f / HeadlessDriver.DefaultStep);
        bool finished = false;
        for (int i = 0; i < limit && !finished; i++)
        {
            game.Probe.Observe();
            game.Player.Act();
            game.Driver.Frame();
            if (invariants.Check() is { } broken) Assert.Fail($"seed {seed}, autoplay frame {i}: {broken}");
            finished = shelf.currentBoxInt > shelvedBefore && game.Probe.Entries(GamePhase.Shelf) > shelfEntries
                && view.LiveView == GameManager.instance!.shelf1View && !view.IsBlending;
        }
        Assert.True(finished, $"seed {seed}: after the monkey the player did not finish a box; phase {game.Probe.Phase}, shelf position {shelf.currentBoxInt}\n{game.Errors}");
    }
}
