namespace BoxedBuilds.Game;

/// <summary>A banner strip; it shows itself once loaded.</summary>
public interface IBannerView
{
    /// <summary>Starts loading; the banner appears when the load succeeds.</summary>
    void LoadAd(AdRequest request);
}
