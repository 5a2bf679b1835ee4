using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game;

// The game's side of the adverts: counted stages, the rewarded golden pack and the reward subscription.
public sealed partial class GameManager
{
    partial void CountPlayedStage() => Ads.checkInterAdsCondition();

    /// <summary>Listens for rewarded adverts watched to their reward; run once before the first frame.</summary>
    private void SubscribeToRewardClosed() => Ads.onRewardAdClosed += RewardAdClosed;

    /// <summary>Stops listening for rewards.</summary>
    protected override void OnDestroy()
    {
        // At the end of a run the ad controller may be gone first; it then has no listeners left to drop.
        var ads = AdManager.Instance;
        if (ads is not null) ads.onRewardAdClosed -= RewardAdClosed;
    }

    private static AdManager Ads =>
        AdManager.Instance ?? throw new InvalidOperationException("No AdManager is loaded: the scene must hold one.");

    private static SelectLevelManager Shelf =>
        SelectLevelManager.instance is { IsDestroyed: false } s ? s
        : throw new InvalidOperationException("No SelectLevelManager is registered: the scene must hold one.");

    private static AnalyticsManager Analytics =>
        AnalyticsManager.instance is { IsDestroyed: false } a ? a
        : throw new InvalidOperationException("No AnalyticsManager is registered: the scene must hold one.");
}
