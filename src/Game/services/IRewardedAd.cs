namespace BoxedBuilds.Game;

/// <summary>One rewarded advert: loaded once, shown at most once.</summary>
public interface IRewardedAd
{
    /// <summary>The advert is loaded and can be shown.</summary>
    event Action? OnAdLoaded;

    /// <summary>The load failed; the object is spent.</summary>
    event Action<AdError>? OnAdFailedToLoad;

    /// <summary>The advert covers the screen.</summary>
    event Action? OnAdOpening;

    /// <summary>A show was asked for but nothing could be shown.</summary>
    event Action<AdError>? OnAdFailedToShow;

    /// <summary>The advert was watched to its reward; raised before <see cref="OnAdClosed"/>.</summary>
    event Action<Reward>? OnUserEarnedReward;

    /// <summary>The advert left the screen.</summary>
    event Action? OnAdClosed;

    /// <summary>Starts loading; the outcome arrives as <see cref="OnAdLoaded"/> or <see cref="OnAdFailedToLoad"/>.</summary>
    void LoadAd(AdRequest request);

    /// <summary>Whether the advert is loaded and not yet shown.</summary>
    bool IsLoaded();

    /// <summary>Shows the advert; <see cref="OnAdOpening"/> or <see cref="OnAdFailedToShow"/> follows.</summary>
    void Show();
}
