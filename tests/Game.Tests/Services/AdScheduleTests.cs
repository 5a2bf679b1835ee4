/*
 * Checks when the ad manager shows an interstitial between stages, and how it starts, loads and
 * retries its adverts. The tests set preferences, flags or the fill rate first and only then run
 * the game with Frame or Seconds, because the start-up reads them. Calls to checkInterAdsCondition
 * play the part of stages, and the outcome is read a frame later from the overlay, the logged
 * events and the manager's counters. Two rules are covered: a count of stages, 3 on day 0 and 2 on
 * later days, and an interval that can give a chance sooner.
 */
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game.Tests;

public sealed class AdScheduleTests : PuzzleFixture
{
    private AdManager Manager => Stage.AdManager;
    /// <summary>
    /// Counted from the logged events, so the number stays up after an advert is closed, unlike
    /// Ads.Overlay.
    /// </summary>
    private int InterstitialsShown => Analytics.Names.Count(static n => n == "Ads_Inter");

    /// <summary>Day 0 or a later day, as "Day0" says when the ad controller starts; then the adverts load.</summary>
    private void StartOn(bool day0, bool timeRule = false)
    {
        // Must be stored before the first frame runs. With today at 2026-03-10 this writes
        // 2026-03-07; on day 0 the key stays unset and the start fills in today.
        if (!day0) Prefs.SetString(PreferenceKeys.Day0, Today.AddDays(-3).ToString("yyyy-MM-dd"));
        Manager.showAdByTimeInterval = timeRule;
        // One second is enough for the start and for the loads, which are answered about 0.5 s
        // after it.
        Seconds(1f);
    }

    [Fact]
    public void On_day_0_with_the_time_rule_off_the_first_two_stages_show_nothing_and_the_third_shows_an_interstitial()
    {
        StartOn(day0: true);
        Assert.Equal("2026-03-10", Prefs.GetString(PreferenceKeys.Day0));
        Manager.checkInterAdsCondition();
        Manager.checkInterAdsCondition();
        Frame();
        Assert.Equal(0, InterstitialsShown);
        Assert.Null(Ads.Overlay);

        Manager.checkInterAdsCondition();
        Frame();
        Assert.Equal(1, InterstitialsShown);
        Assert.Equal(AdFormat.Interstitial, Ads.Overlay!.Value.Format);
        Assert.Equal(0f, Scene.Time.TimeScale);
    }

    [Fact]
    public void On_later_days_every_second_stage_is_a_chance()
    {
        StartOn(day0: false);
        var shownAfter = new List<int>();
        // The count restarts after a chance, so a threshold of 2 gives stages 2, 4 and 6. The
        // second run after closing lets the next interstitial load before its turn.
        for (int stage = 1; stage <= 6; stage++)
        {
            Manager.checkInterAdsCondition();
            Frame();
            if (Ads.Overlay is not null)
            {
                shownAfter.Add(stage);
                Ads.CloseOverlay();
                Seconds(1f);
            }
        }
        Assert.Equal([2, 4, 6], shownAfter);
        Assert.Equal(1f, Scene.Time.TimeScale);
    }

    [Fact]
    public void With_the_time_rule_an_expired_interval_gives_the_very_next_stage_its_chance_and_restarts_the_interval()
    {
        StartOn(day0: false, timeRule: true);
        Assert.Equal(0, Manager.stagePlayed);
        // No stage has been counted yet, so by the count alone this first call would show nothing.
        // The expired timer has to be what opens the advert.
        Manager.showAdTimer = 0f;
        Manager.checkInterAdsCondition();
        Frame();
        Assert.Equal(1, InterstitialsShown);
        Assert.Equal(0, Manager.stagePlayed);
        Assert.Equal(45f, Manager.showAdTimer, 1);
    }

    [Fact]
    public void The_interval_counts_down_with_game_time_and_stands_still_while_an_advert_is_open()
    {
        StartOn(day0: true, timeRule: true);
        // Day 0 starts from 65 s, and StartOn has already used one of them.
        Assert.Equal(65f - 1f, Manager.showAdTimer, 3);
        Manager.showAdTimer = -0.5f;
        Manager.checkInterAdsCondition();
        Frame();
        Assert.NotNull(Ads.Overlay);
        float frozen = Manager.showAdTimer;
        Seconds(2f);
        Assert.Equal(frozen, Manager.showAdTimer);
    }

    [Fact]
    public void A_chance_with_nothing_loaded_is_lost_and_restarts_the_count()
    {
        Ads.FillRate = 0f;
        StartOn(day0: false);
        Manager.checkInterAdsCondition();
        Manager.checkInterAdsCondition();
        Frame();
        Assert.Equal(0, InterstitialsShown);
        Assert.Equal(0, Manager.stagePlayed);

        Ads.FillRate = 1f;
        // The failed load is retried 10 s after its failure, so 11 more seconds bring a loaded
        // advert. The next call still shows nothing: the lost chance set the count to 0, and this
        // call only makes it 1 of 2.
        Seconds(11f);
        Manager.checkInterAdsCondition();
        Frame();
        Assert.Equal(0, InterstitialsShown);
        Manager.checkInterAdsCondition();
        Frame();
        Assert.Equal(1, InterstitialsShown);
    }

    [Fact]
    public void Failed_loads_are_retried_every_10_s_of_real_time_while_the_game_is_frozen()
    {
        Ads.FillRate = 0f;
        Frame();
        int atStart = Ads.LoadsRequested;
        Assert.Equal(3, atStart); // rewarded, banner, interstitial
        // With game time stopped, a retry that waited on scaled time would not come.
        Scene.Time.TimeScale = 0f;

        // The loads fail 0.5 s after the start; each full-screen slot retries 10 s later, again and again.
        Seconds(10.4f);
        Assert.Equal(atStart, Ads.LoadsRequested);
        Seconds(0.2f);
        // The failures at 0.5 s lead to retries at 10.5 s, between the checks at 10.4 s and 10.6
        // s. Those fail at about 11 s and are retried at about 21 s, before the last check at 21.1
        // s. Two loads are added per round because the banner is not among them.
        Assert.Equal(atStart + 2, Ads.LoadsRequested);
        Seconds(10.5f);
        Assert.Equal(atStart + 4, Ads.LoadsRequested);
        Assert.Equal(0, Ads.LoadsFilled);
    }

    [Fact]
    public void A_stored_Day0_later_than_today_still_counts_as_day_0()
    {
        Prefs.SetString(PreferenceKeys.Day0, Today.AddDays(5).ToString("yyyy-MM-dd"));
        Frame();
        Assert.Equal(3, AdManager.stageToShowAd);
        Assert.Equal(65f, Manager.showAdTimer, 1);
    }

    [Fact]
    public void An_unreadable_Day0_counts_as_day_0_is_replaced_by_today_and_is_warned_about()
    {
        Prefs.SetString(PreferenceKeys.Day0, "10/03/2026 00:00:00");
        Frame();
        Assert.Equal(3, AdManager.stageToShowAd);
        Assert.Equal("2026-03-10", Prefs.GetString(PreferenceKeys.Day0));
        Assert.Contains(Warnings, static w => w.Contains("Day0", StringComparison.Ordinal));
    }

    [Fact]
    public void Start_up_configures_the_service_loads_the_three_adverts_and_makes_the_bottom_banner()
    {
        Seconds(1f);
        Assert.True(Ads.IsInitialized);
        Assert.Equal(TagForChildDirectedTreatment.Unspecified, Ads.Configuration!.ChildDirectedTreatment);
        Assert.Equal(GameServices.Settings.TestDeviceIds, Ads.Configuration.TestDeviceIds);
        Assert.Equal("ca-app-pub-1234567890123456/3333333333", Ads.Banner!.AdUnitId);
        Assert.Equal(AdPosition.Bottom, Ads.Banner.Position);
        Assert.True(Manager.rewardedAd!.IsLoaded());
        Assert.True(Manager.interstitialAd!.IsLoaded());
    }

    [Fact]
    public void Without_adverts_no_banner_is_made_but_the_full_screen_adverts_still_load()
    {
        // Set before the first frame, so that the start already sees it; the two loads left are
        // the rewarded advert and the interstitial.
        Stage.Game.noAds = true;
        Seconds(1f);
        Assert.Null(Manager.bannerView);
        Assert.Equal(2, Ads.LoadsRequested);
    }

    [Fact]
    public void The_space_key_plays_the_no_advert_notice_which_a_second_call_starts_over_from_zero()
    {
        Frame();
        var panel = Stage.NoAdPanel.Transform;
        Scene.Input.QueueKey(Key.Space);
        Seconds(0.5f);
        Assert.Equal(Vector3.One, panel.LocalScale);
        // Called while the panel is at full size: the scale must drop to zero at once, and the
        // notice must be over about 1.4 s after this call, not after the key press.
        Manager.PlayNoAdAvailableAnim();
        Assert.Equal(Vector3.Zero, panel.LocalScale);
        Seconds(1.4f + 1f / 120f);
        Assert.Equal(Vector3.Zero, panel.LocalScale);
    }
}
