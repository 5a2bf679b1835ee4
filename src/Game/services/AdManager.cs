using System.Collections;
using System.Globalization;
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game;

/// <summary>Schedules and shows the adverts: a banner, interstitials at counted stages or after an interval, and rewarded
/// adverts that unlock the golden pack.</summary>
/// <remarks>
/// <para>One interstitial and one rewarded advert are kept loading; every failure is retried 10 s of real time later,
/// without limit, so retries run on while an open advert has frozen the game (time scale 0). "Ready" is never stored:
/// it is the service's answer at the moment of asking.</para>
/// <para>"Day0" holds the local date of the first start as ISO text (yyyy-MM-dd), the same whatever the culture. A
/// stored text that does not read back as such a date counts as day 0 and is replaced by today, with a warning: the
/// player then gets the gentler day-0 schedule once more, which is the safe side to err on.</para>
/// </remarks>
public sealed class AdManager : SingletonDontDestroy<AdManager>
{
    /// <summary>What a rewarded advert is watched for.</summary>
    public enum RewardType
    {
        /// <summary>Unlocks the golden pack.</summary>
        GoldPack = 0,
    }

    private const string Day0Format = "yyyy-MM-dd";
    private const float RetrySeconds = 10f;

    /// <summary>Raised when a rewarded advert closes after its reward was earned.</summary>
    public event Action? onRewardAdClosed;

    /// <summary>On: an interstitial chance comes after the time interval or at the stage count; off: at the stage count only.</summary>
    public bool showAdByTimeInterval;

    /// <summary>Interstitial interval in whole seconds after day 0.</summary>
    public int showAdInterval = 45;

    /// <summary>Interstitial interval in whole seconds on day 0.</summary>
    public int showAdIntervalDay0 = 65;

    /// <summary>Seconds left of the current interval; counts down with game time and may go below 0.</summary>
    [NotStored] public float showAdTimer;

    /// <summary>Stages counted since the last interstitial chance.</summary>
    [NotStored] public int stagePlayed;

    /// <summary>Stage count that gives an interstitial chance on day 0.</summary>
    public static int stageToShowAdDay0 = 3;

    /// <summary>Stage count that gives an interstitial chance in this run.</summary>
    public static int stageToShowAd = 2;

    /// <summary>The panel the no-advert notice scales up and down; authored at zero scale.</summary>
    public SceneObject? noAdAvailablePanel;

    /// <summary>What the rewarded advert shown last was watched for.</summary>
    public static RewardType rewardType = RewardType.GoldPack;

    /// <summary>The current rewarded advert.</summary>
    [NotStored] public IRewardedAd? rewardedAd;

    /// <summary>The current interstitial advert.</summary>
    [NotStored] public IInterstitialAd? interstitialAd;

    /// <summary>The banner; made at start-up unless the game plays without adverts.</summary>
    [NotStored] public IBannerView? bannerView;

    /// <summary>Advert unit of the rewarded adverts.</summary>
    [NotStored] public string rewardedAdUnitId = string.Empty;

    /// <summary>Advert unit of the interstitial adverts.</summary>
    [NotStored] public string interstitialAdUnitId = string.Empty;

    /// <summary>Advert unit of the banner.</summary>
    [NotStored] public string bannerAdUnitId = string.Empty;

    /// <summary>Whether the reward was earned during the rewarded advert now showing.</summary>
    [NotStored] public bool isRewarded;

    static AdManager() => GameSession.RegisterReset(static () =>
    {
        stageToShowAdDay0 = 3;
        stageToShowAd = 2;
        rewardType = RewardType.GoldPack;
    });

    /// <summary>The day-0 test, the advert units, the service and its request configuration, then the adverts are loaded.</summary>
    protected override void OnStart()
    {
        if (CheckIsDay0())
        {
            stageToShowAd = stageToShowAdDay0;
            showAdTimer = showAdIntervalDay0;
        }
        else
        {
            stageToShowAd = 2;
            showAdTimer = showAdInterval;
        }

        var settings = GameServices.Settings;
        rewardedAdUnitId = settings.RewardedAdUnitId;
        interstitialAdUnitId = settings.InterstitialAdUnitId;
        bannerAdUnitId = settings.BannerAdUnitId;

        var ads = GameServices.Ads;
        ads.Initialize(static () => { });
        ads.SetRequestConfiguration(new RequestConfiguration(TagForChildDirectedTreatment.Unspecified, [.. settings.TestDeviceIds]));

        loadRewardedAd();
        if (!Registered.Game.noAds) loadBannerAds();
        loadInterstitialAd();
        stagePlayed = 0;
    }

    /// <summary>The interval runs on game time; the space key plays the no-advert notice (a developer aid).</summary>
    protected override void OnUpdate()
    {
        showAdTimer -= Scene.Time.DeltaTime;
        if (Scene.Input.KeyWentDown(Key.Space)) PlayNoAdAvailableAnim();
    }

    /// <summary>Whether today is day 0: the calendar day of the first start, or any day before it (a clock set back).</summary>
    public bool CheckIsDay0()
    {
        var prefs = GameSession.Preferences;
        var today = GameServices.Today();
        if (!prefs.HasKey(PreferenceKeys.Day0))
        {
            SaveDay0(prefs, today);
            return true;
        }

        var stored = prefs.GetString(PreferenceKeys.Day0);
        if (!DateOnly.TryParseExact(stored, Day0Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day0))
        {
            Scene.Log.Warning($"Saved \"{PreferenceKeys.Day0}\" is \"{stored}\", not a {Day0Format} date; today counts as day 0 and is saved instead.");
            SaveDay0(prefs, today);
            return true;
        }
        return today <= day0;
    }

    private static void SaveDay0(PreferenceStore prefs, DateOnly today) =>
        prefs.SetString(PreferenceKeys.Day0, today.ToString(Day0Format, CultureInfo.InvariantCulture));

    /// <summary>Counts one played stage and shows an interstitial when the rule allows it.</summary>
    public void checkInterAdsCondition()
    {
        stagePlayed++;
        if (showAdByTimeInterval)
        {
            if (showAdTimer > 0f && stagePlayed < stageToShowAd) return;
            stagePlayed = 0;
            showAdTimer = CheckIsDay0() ? showAdIntervalDay0 : showAdInterval;
            showInterstitialAd();
            return;
        }

        if (stagePlayed < stageToShowAd) return;
        stagePlayed = 0;
        showInterstitialAd();
    }

    /// <summary>Shows the interstitial if one is loaded; otherwise the chance is lost (a load or retry is already under way).</summary>
    public void showInterstitialAd()
    {
        if (interstitialAd is null || !interstitialAd.IsLoaded()) return;
        Analytics.LogShowInter();
        interstitialAd.Show();
    }

    /// <summary>Replaces the interstitial by a new one and loads it.</summary>
    public void loadInterstitialAd()
    {
        interstitialAd?.Destroy();
        var ad = GameServices.Ads.CreateInterstitialAd(interstitialAdUnitId);
        interstitialAd = ad;
        ad.OnAdLoaded += HandleOnAdLoaded;
        ad.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        ad.OnAdOpening += HandleOnAdOpened;
        ad.OnAdClosed += HandleOnAdClosed;
        ad.OnAdLeavingApplication += HandleOnAdLeavingApplication;
        ad.LoadAd(new AdRequest());
    }

    /// <summary>Waits 10 s of real time, then loads a new interstitial.</summary>
    public IEnumerator waitAndReloadInterstitialAd()
    {
        yield return Wait.RealSeconds(RetrySeconds);
        loadInterstitialAd();
    }

    /// <summary>Replaces the rewarded advert by a new one and loads it; the old object is simply dropped.</summary>
    public void loadRewardedAd()
    {
        var ad = GameServices.Ads.CreateRewardedAd(rewardedAdUnitId);
        rewardedAd = ad;
        ad.OnAdLoaded += HandleRewardedAdLoaded;
        ad.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        ad.OnAdOpening += HandleRewardedAdOpening;
        ad.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        ad.OnUserEarnedReward += HandleUserEarnedReward;
        ad.OnAdClosed += HandleRewardedAdClosed;
        ad.LoadAd(new AdRequest());
    }

    /// <summary>Waits 10 s of real time, then loads a new rewarded advert.</summary>
    public IEnumerator waitAndReloadRewardedAd()
    {
        yield return Wait.RealSeconds(RetrySeconds);
        loadRewardedAd();
    }

    /// <summary>Shows a rewarded advert watched for <paramref name="_rewardType"/>, or the no-advert notice when none is loaded.</summary>
    public void showRewardedAd(RewardType _rewardType)
    {
        if (rewardedAd is null || !rewardedAd.IsLoaded())
        {
            PlayNoAdAvailableAnim();
            return;
        }
        isRewarded = false;
        rewardType = _rewardType;
        Analytics.LogShowReward(_rewardType.ToString());
        rewardedAd.Show();
    }

    /// <summary>Raises <see cref="onRewardAdClosed"/> if anything listens.</summary>
    public void RewardAdClosed() => onRewardAdClosed?.Invoke();

    /// <summary>Makes the standard banner at the bottom of the screen and loads it; it is never hidden or replaced.</summary>
    public void loadBannerAds()
    {
        var banner = GameServices.Ads.CreateBannerView(bannerAdUnitId, AdSize.Banner, AdPosition.Bottom);
        bannerView = banner;
        banner.LoadAd(new AdRequest());
    }

    /// <summary>The no-advert notice: the panel grows in 0.2 s, holds 1 s and shrinks in 0.2 s; a call while it shows starts it over.</summary>
    /// <remarks>A notice already running is not stopped: the two may overlap, as they always have.</remarks>
    public void PlayNoAdAvailableAnim()
    {
        var panel = Authored.Field(noAdAvailablePanel, this, nameof(noAdAvailablePanel)).Transform;
        var timeline = Scene.Tweens.CreateTimeline();
        timeline.Pause();
        timeline.Append(panel.TweenScale(Vector3.One, 0.2f))
            .Append(panel.TweenScale(Vector3.One, 1.0f))
            .Append(panel.TweenScale(Vector3.Zero, 0.2f));
        if (panel.LocalScale == Vector3.Zero)
        {
            timeline.Play();
            return;
        }
        panel.LocalScale = Vector3.Zero;
        timeline.Restart();
    }

    /// <summary>Interstitial loaded: nothing to do until a chance asks.</summary>
    public void HandleOnAdLoaded() { }

    /// <summary>Interstitial load failed: retry later.</summary>
    public void HandleOnAdFailedToLoad(AdError error) => StartSequence(nameof(waitAndReloadInterstitialAd));

    /// <summary>Interstitial on screen: the game freezes.</summary>
    public void HandleOnAdOpened() => Scene.Time.TimeScale = 0f;

    /// <summary>Interstitial gone: a new one loads and the game runs again.</summary>
    public void HandleOnAdClosed()
    {
        loadInterstitialAd();
        Scene.Time.TimeScale = 1f;
    }

    /// <summary>The player left the game through the interstitial: nothing to do.</summary>
    public void HandleOnAdLeavingApplication() { }

    /// <summary>Rewarded advert loaded: nothing to do until the player asks.</summary>
    public void HandleRewardedAdLoaded() { }

    /// <summary>Rewarded load failed: retry later.</summary>
    public void HandleRewardedAdFailedToLoad(AdError error) => StartSequence(nameof(waitAndReloadRewardedAd));

    /// <summary>Rewarded advert on screen: the game freezes.</summary>
    public void HandleRewardedAdOpening() => Scene.Time.TimeScale = 0f;

    /// <summary>The rewarded advert could not show: nothing reaches the game; a new one loads later.</summary>
    /// <remarks>
    /// A show can fail after it opened and froze the game; no closed event follows then, so the time scale is put
    /// back here, or the game would stay frozen for good.
    /// </remarks>
    public void HandleRewardedAdFailedToShow(AdError error)
    {
        Scene.Time.TimeScale = 1f;
        StartSequence(nameof(waitAndReloadRewardedAd));
    }

    /// <summary>The reward was earned.</summary>
    public void HandleUserEarnedReward(Reward reward)
    {
        isRewarded = true;
        Analytics.LogRewarded(rewardType.ToString());
    }

    /// <summary>Rewarded advert gone: a fresh one loads, the game runs again, and an earned reward reaches the game.</summary>
    /// <remarks><see cref="isRewarded"/> stays as it is until the next advert is shown.</remarks>
    public void HandleRewardedAdClosed()
    {
        loadRewardedAd();
        Scene.Time.TimeScale = 1f;
        if (!isRewarded) return;
        showAdTimer = showAdInterval;
        RewardAdClosed();
    }

    private static AnalyticsManager Analytics =>
        AnalyticsManager.instance is { IsDestroyed: false } a ? a
        : throw new InvalidOperationException("No AnalyticsManager is registered: the scene must hold one before the first advert is shown.");
}
