/*
 * Checks the rewarded advert from request to close: watched to the end, closed early, and asked
 * for with nothing loaded. Each test calls Loaded first, which starts the game and puts a counter
 * in place of the game's own listener. The tests then compare that counter, the logged events, the
 * interval timer and the time scale.
 */
using System.Numerics;

namespace BoxedBuilds.Game.Tests;

public sealed class RewardedAdTests : PuzzleFixture
{
    private int _rewards;

    private AdManager Manager => Stage.AdManager;

    private void Loaded()
    {
        // Runs first because removing a listener that is not yet attached does nothing.
        Seconds(1f);
        // The puzzle stage has no golden pack for the game's own listener to act on.
        Manager.onRewardAdClosed -= Stage.Game.RewardAdClosed;
        Manager.onRewardAdClosed += () => _rewards++;
        // A value other than 45, so that a reset of the timer can be seen.
        Manager.showAdTimer = 7f;
    }

    [Fact]
    public void Watched_to_its_reward_the_advert_logs_both_events_resets_the_timer_and_raises_the_event_once()
    {
        Loaded();
        Manager.showRewardedAd(AdManager.RewardType.GoldPack);
        Frame();
        Assert.Equal(0f, Scene.Time.TimeScale);
        Assert.Equal(AdFormat.Rewarded, Ads.Overlay!.Value.Format);

        // The advert closes by itself about 5 s after it opens: still no reward at 4.9 s, then
        // closed within the next 0.2 s.
        Seconds(4.9f);
        Assert.Equal(0, _rewards);
        Assert.True(Driver.Until(() => Ads.Overlay is null, 0.2f));
        Assert.Equal(1, _rewards);
        Assert.Equal(1f, Scene.Time.TimeScale);
        Assert.Equal(45f, Manager.showAdTimer);
        Assert.Equal([("Ads_Reward", "RewardType", "GoldPack"), ("Ads_Rewarded", "RewardType", "GoldPack")], Analytics.Events);

        Seconds(1f);
        Assert.Equal(1, _rewards);
        Assert.True(Manager.rewardedAd!.IsLoaded());
    }

    [Fact]
    public void Closed_early_the_advert_raises_nothing_leaves_the_timer_and_a_fresh_one_loads()
    {
        Loaded();
        Manager.showRewardedAd(AdManager.RewardType.GoldPack);
        Seconds(2f);
        float timer = Manager.showAdTimer;
        Assert.True(Ads.CloseOverlay());
        Frame();
        Assert.Equal(timer, Manager.showAdTimer);
        Assert.Null(Ads.Overlay);
        Assert.Equal(1f, Scene.Time.TimeScale);
        // Together with the 2 s watched this goes past the 5 s mark, so a reward that was still
        // pending would have shown up.
        Seconds(5f);
        Assert.Equal(0, _rewards);
        Assert.False(Manager.isRewarded);
        Assert.Equal(["Ads_Reward"], Analytics.Names);
        Assert.True(Manager.rewardedAd!.IsLoaded());
    }

    [Fact]
    public void With_nothing_loaded_the_request_plays_the_notice_and_changes_nothing_else()
    {
        Ads.FillRate = 0f;
        Loaded();
        // Set by hand to show that a request which opens nothing leaves the flag alone.
        Manager.isRewarded = true;
        int loads = Ads.LoadsRequested;
        Manager.showRewardedAd(AdManager.RewardType.GoldPack);
        Seconds(0.5f);
        Assert.Equal(Vector3.One, Stage.NoAdPanel.Transform.LocalScale);
        Assert.Null(Ads.Overlay);
        Assert.True(Manager.isRewarded);
        Assert.Equal(AdManager.RewardType.GoldPack, AdManager.rewardType);
        Assert.Equal(1f, Scene.Time.TimeScale);
        Assert.Empty(Analytics.Events);
        // The request starts no load of its own. The test ends well before the 10 s retry, which
        // would also raise this count.
        Assert.Equal(loads, Ads.LoadsRequested);
    }
}
