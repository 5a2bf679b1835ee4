/*
 * Plays the game as far as the golden offer, or right through the first box, while adverts are
 * missing, closed early or failing. Each test checks that the game is not left frozen, that no
 * reward is granted without a watched advert, and that the offer can still be taken or skipped.
 * ReachTheGoldenOffer sets the stage, Gold finds the button for each press, and WatchAndGetThePack
 * proves that a later advert still pays out.
 */
using BoxedBuilds.Game;
using BoxedBuilds.Harness;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Play.Tests;

/// <summary>The golden offer and the adverts when the advertising service lets the game down.</summary>
public class AdvertFaultTests
{
    /// <summary>Plays to the golden offer and waits until "Gold" has scaled up.</summary>
    private static void ReachTheGoldenOffer(PlayedGame game)
    {
        Assert.True(game.PlayUntil(GamePhase.GoldenOffer, maxSeconds: 600f), $"stuck in {game.Probe.Phase}\n{game.Errors}");
        game.Wait(1.2f);
    }

    /// <summary>Presses "Gold" when the advert has been watched and waits for the golden pack to reach the tray.</summary>
    private static void WatchAndGetThePack(PlayedGame game)
    {
        // Earlier packs may already have gone to the tray, so the wait is for one entry more than
        // now: after two trips, for the third.
        int trips = game.Probe.Entries(GamePhase.PackToTray);
        game.Tap(Gold(game));
        Assert.True(game.PlayUntil(GamePhase.PackToTray, trips + 1, maxSeconds: 60f), $"stuck in {game.Probe.Phase}\n{game.Errors}");
        // Counts over the whole game, so an earlier advert that was closed or failed must not have
        // logged this event either.
        Assert.Single(game.AnalyticsEvents(), e => e == "Ads_Rewarded");
        Assert.Empty(game.UnexpectedErrors);
    }

    /// <summary>
    /// Looked up afresh for each press, and throws when the button is not shown, so every tap also
    /// checks that the offer is on screen.
    /// </summary>
    private static Button Gold(PlayedGame game) =>
        new GameView(game.Scene).ShownButton(GameManager.instance!.boxCanvas, ChildNames.Gold) ?? throw new InvalidOperationException("\"Gold\" is not on screen.");

    [Fact]
    public void With_no_advert_ever_filled_the_box_is_still_finished_through_the_skip_control()
    {
        var game = new PlayedGame(gold: GoldChoice.Skip, adFill: 0f);
        // The shelf is entered once at the start, so its second entry means the box has been
        // finished and put back.
        Assert.True(game.PlayUntil(GamePhase.Shelf, 2, maxSeconds: 600f), $"stuck in {game.Probe.Phase}\n{game.Errors}");
        var ads = game.Scene.FindSystem<LocalAdService>()!;
        Assert.Equal(0, ads.LoadsFilled);
        Assert.Equal(0, ads.RewardedShown + ads.InterstitialsShown);
        Assert.Equal(1f, game.Scene.Time.TimeScale);
        // The default of -1 tells a key that was never saved from a saved 0.
        Assert.Equal(1, game.Preferences.GetInt("currentLevel", -1));
        Assert.DoesNotContain(game.AnalyticsEvents(), e => e.StartsWith("Ads_", StringComparison.Ordinal));
        Assert.Empty(game.UnexpectedErrors);
    }

    [Fact]
    public void Pressing_gold_again_and_again_with_nothing_loaded_only_shows_the_notice()
    {
        var game = new PlayedGame(adFill: 0f);
        ReachTheGoldenOffer(game);
        var notice = AdManager.Instance!.noAdAvailablePanel!;
        // Each press is followed by only 0.3 s, so later ones can arrive while the notice is still
        // up; it must be visible after every one.
        for (int i = 0; i < 4; i++)
        {
            game.Tap(Gold(game));
            game.Wait(0.3f);
            Assert.True(notice.Transform.LocalScale.X > 0f, $"press {i}: the notice did not show");
        }
        game.Wait(2f);
        // Zero scale is the notice's hidden state, so after 2 s without a press it must have gone
        // away by itself.
        Assert.Equal(System.Numerics.Vector3.Zero, notice.Transform.LocalScale);
        Assert.Equal(GamePhase.GoldenOffer, game.Probe.Phase);
        Assert.NotNull(GameManager.instance!.goldPack);
        Assert.Equal(1f, game.Scene.Time.TimeScale);
        Assert.DoesNotContain(game.AnalyticsEvents(), e => e == "Ads_Reward");
        Assert.Empty(game.UnexpectedErrors);
    }

    [Fact]
    public void A_rewarded_advert_closed_early_earns_nothing_and_the_offer_stays_until_one_is_watched()
    {
        var game = new PlayedGame();
        ReachTheGoldenOffer(game);
        var ads = game.Scene.FindSystem<LocalAdService>()!;
        game.Tap(Gold(game));
        game.Wait(1f);
        Assert.NotNull(ads.Overlay);
        // The game stands still under an open advert, so the time scale is the sign of a freeze
        // here and of its release after the advert closes.
        Assert.Equal(0f, game.Scene.Time.TimeScale);
        Assert.True(ads.CloseOverlay());
        game.Wait(1f);
        Assert.Equal(1f, game.Scene.Time.TimeScale);
        Assert.Equal(GamePhase.GoldenOffer, game.Probe.Phase);
        Assert.DoesNotContain(game.AnalyticsEvents(), e => e == "Ads_Rewarded");

        // Watched to the end this time: the golden pack goes to the tray.
        WatchAndGetThePack(game);
    }

    [Fact]
    public void A_rewarded_advert_that_fails_while_showing_unfreezes_the_game_and_the_offer_stays()
    {
        var game = new PlayedGame();
        ReachTheGoldenOffer(game);
        var ads = game.Scene.FindSystem<LocalAdService>()!;
        game.Tap(Gold(game));
        game.Wait(1f);
        Assert.Equal(0f, game.Scene.Time.TimeScale);
        // The result confirms that an advert was really showing; otherwise the checks below would
        // pass without testing a failure.
        Assert.True(ads.FailOverlay());
        game.Wait(0.5f);
        Assert.Null(ads.Overlay);
        Assert.Equal(1f, game.Scene.Time.TimeScale);
        Assert.Equal(GamePhase.GoldenOffer, game.Probe.Phase);
        Assert.DoesNotContain(game.AnalyticsEvents(), e => e == "Ads_Rewarded");

        // The retry loads a new advert 10 s of real time later; watched, it grants the golden pack.
        game.Wait(11f);
        WatchAndGetThePack(game);
    }
}
