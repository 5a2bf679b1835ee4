namespace BoxedBuilds.Game;

/// <summary>A rewarded advert of the <see cref="LocalAdService"/>: it earns its reward when its countdown runs out.</summary>
public sealed class LocalRewardedAd : LocalAd, IRewardedAd
{
    internal LocalRewardedAd(LocalAdService service, string adUnitId) : base(service, AdFormat.Rewarded, adUnitId) { }

    /// <inheritdoc/>
    public event Action? OnAdLoaded;
    /// <inheritdoc/>
    public event Action<AdError>? OnAdFailedToLoad;
    /// <inheritdoc/>
    public event Action? OnAdOpening;
    /// <inheritdoc/>
    public event Action<AdError>? OnAdFailedToShow;
    /// <inheritdoc/>
    public event Action<Reward>? OnUserEarnedReward;
    /// <inheritdoc/>
    public event Action? OnAdClosed;

    /// <summary>Shows the advert; one that is not loaded, or another advert already on screen, fails to show.</summary>
    public void Show() => Service.RequestShow(this, failWhenUnavailable: true);

    internal override void RaiseLoaded() => OnAdLoaded?.Invoke();
    internal override void RaiseFailedToLoad(AdError error) => OnAdFailedToLoad?.Invoke(error);
    internal override void RaiseOpening() => OnAdOpening?.Invoke();
    internal override void RaiseFailedToShow(AdError error) => OnAdFailedToShow?.Invoke(error);
    internal override void RaiseEarnedReward() => OnUserEarnedReward?.Invoke(LocalAdService.SampleReward);
    internal override void RaiseClosed() => OnAdClosed?.Invoke();
}
