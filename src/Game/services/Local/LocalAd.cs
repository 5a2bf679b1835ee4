namespace BoxedBuilds.Game;

/// <summary>One advert object of the <see cref="LocalAdService"/>: its load and show states.</summary>
/// <remarks>The service drives every state change from its per-frame step, so every event is raised on the main thread.</remarks>
public abstract class LocalAd
{
    internal enum AdState { Created, Loading, Loaded, ShowRequested, Showing, Spent }

    private protected LocalAd(LocalAdService service, AdFormat format, string adUnitId)
    {
        Service = service;
        Format = format;
        AdUnitId = adUnitId ?? throw new ArgumentNullException(nameof(adUnitId));
    }

    /// <summary>Interstitial, rewarded or banner.</summary>
    public AdFormat Format { get; }

    /// <summary>The advert unit it is loaded for.</summary>
    public string AdUnitId { get; }

    internal LocalAdService Service { get; }
    internal AdState State { get; set; }
    internal double DueAt { get; set; }
    internal bool WillFill { get; set; }
    internal bool CloseRequested { get; set; }
    internal bool FailRequested { get; set; }
    internal bool LinkFollowed { get; set; }

    /// <summary>Starts loading; the outcome comes after the service's load delay of real time.</summary>
    /// <exception cref="InvalidOperationException">The advert was already loaded or used: every load needs a new object.</exception>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (State != AdState.Created)
            throw new InvalidOperationException($"The {Format} advert for {AdUnitId} was already loaded once; make a new advert object to load again.");
        Service.BeginLoad(this);
    }

    /// <summary>Whether the advert is loaded and not yet shown.</summary>
    public bool IsLoaded() => State == AdState.Loaded;

    internal abstract void RaiseLoaded();
    internal abstract void RaiseFailedToLoad(AdError error);
    internal virtual void RaiseOpening() { }
    internal virtual void RaiseFailedToShow(AdError error) { }
    internal virtual void RaiseEarnedReward() { }
    internal virtual void RaiseClosed() { }
    internal virtual void RaiseLeavingApplication() { }
}
