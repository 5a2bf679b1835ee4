namespace BoxedBuilds.Game;

/// <summary>An interstitial advert of the <see cref="LocalAdService"/>: it closes by itself when its countdown runs out.</summary>
/// <remarks>Following the sample advert's link (<see cref="LocalAdService.FollowOverlayLink"/>) raises
/// <see cref="OnAdLeavingApplication"/>; nothing is opened, the advert stays on screen.</remarks>
public sealed class LocalInterstitialAd : LocalAd, IInterstitialAd
{
    internal LocalInterstitialAd(LocalAdService service, string adUnitId) : base(service, AdFormat.Interstitial, adUnitId) { }

    /// <inheritdoc/>
    public event Action? OnAdLoaded;
    /// <inheritdoc/>
    public event Action<AdError>? OnAdFailedToLoad;
    /// <inheritdoc/>
    public event Action? OnAdOpening;
    /// <inheritdoc/>
    public event Action? OnAdClosed;
    /// <inheritdoc/>
    public event Action? OnAdLeavingApplication;

    /// <summary>Shows the advert if it is loaded and nothing else is on screen; otherwise does nothing.</summary>
    public void Show() => Service.RequestShow(this, failWhenUnavailable: false);

    /// <summary>Drops the advert; it raises nothing more, and one on screen goes away without a close event.</summary>
    public void Destroy() => Service.Release(this);

    internal override void RaiseLoaded() => OnAdLoaded?.Invoke();
    internal override void RaiseFailedToLoad(AdError error) => OnAdFailedToLoad?.Invoke(error);
    internal override void RaiseOpening() => OnAdOpening?.Invoke();
    internal override void RaiseClosed() => OnAdClosed?.Invoke();
    internal override void RaiseLeavingApplication() => OnAdLeavingApplication?.Invoke();
}
