namespace BoxedBuilds.Game;

/// <summary>One interstitial advert: loaded once, shown at most once, destroyed by its owner.</summary>
public interface IInterstitialAd
{
    /// <summary>The advert is loaded and can be shown.</summary>
    event Action? OnAdLoaded;

    /// <summary>The load failed; the object is spent.</summary>
    event Action<AdError>? OnAdFailedToLoad;

    /// <summary>The advert covers the screen.</summary>
    event Action? OnAdOpening;

    /// <summary>The advert left the screen.</summary>
    event Action? OnAdClosed;

    /// <summary>The player followed the advert out of the game.</summary>
    event Action? OnAdLeavingApplication;

    /// <summary>Starts loading; the outcome arrives as <see cref="OnAdLoaded"/> or <see cref="OnAdFailedToLoad"/>.</summary>
    void LoadAd(AdRequest request);

    /// <summary>Whether the advert is loaded and not yet shown.</summary>
    bool IsLoaded();

    /// <summary>Shows the advert if it is loaded; otherwise nothing happens.</summary>
    void Show();

    /// <summary>Releases the advert; it raises nothing afterwards.</summary>
    void Destroy();
}
