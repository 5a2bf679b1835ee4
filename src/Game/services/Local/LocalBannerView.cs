namespace BoxedBuilds.Game;

/// <summary>A banner of the <see cref="LocalAdService"/>: once loaded it stands along its screen edge for good.</summary>
public sealed class LocalBannerView : LocalAd, IBannerView
{
    internal LocalBannerView(LocalAdService service, string adUnitId, AdSize size, AdPosition position)
        : base(service, AdFormat.Banner, adUnitId)
    {
        Size = size;
        Position = position;
    }

    /// <summary>The banner's size.</summary>
    public AdSize Size { get; }

    /// <summary>The edge it stands along.</summary>
    public AdPosition Position { get; }

    internal override void RaiseLoaded() { }
    internal override void RaiseFailedToLoad(AdError error) { }
}
