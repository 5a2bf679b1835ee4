namespace BoxedBuilds.Game;

/// <summary>The kinds of advert the local service shows.</summary>
public enum AdFormat
{
    /// <summary>A full-screen advert between stages.</summary>
    Interstitial,
    /// <summary>A full-screen advert watched for a reward.</summary>
    Rewarded,
    /// <summary>A strip along the bottom of the screen.</summary>
    Banner,
}
