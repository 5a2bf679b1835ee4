namespace BoxedBuilds.Game;

/// <summary>The advertising service the ad controller shows its adverts through.</summary>
/// <remarks>Implementations raise every advert event on the main thread, between frames, never from inside the call
/// that caused it: a handler may start sequences and change the time scale.</remarks>
public interface IAdService
{
    /// <summary>Starts the service; <paramref name="onComplete"/> runs on the main thread once it is up.</summary>
    void Initialize(Action onComplete);

    /// <summary>Settings that apply to every later request.</summary>
    void SetRequestConfiguration(RequestConfiguration configuration);

    /// <summary>A new, unloaded rewarded advert for <paramref name="adUnitId"/>.</summary>
    IRewardedAd CreateRewardedAd(string adUnitId);

    /// <summary>A new, unloaded interstitial advert for <paramref name="adUnitId"/>.</summary>
    IInterstitialAd CreateInterstitialAd(string adUnitId);

    /// <summary>A new, unloaded banner of <paramref name="size"/> at <paramref name="position"/>.</summary>
    IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);
}

/// <summary>Whether requests are to be treated as directed at children.</summary>
public enum TagForChildDirectedTreatment
{
    /// <summary>The app states neither that it is nor that it is not directed at children.</summary>
    Unspecified = -1,
    /// <summary>Not directed at children.</summary>
    False = 0,
    /// <summary>Directed at children.</summary>
    True = 1,
}

/// <summary>Request settings handed to the service once at start-up.</summary>
/// <param name="ChildDirectedTreatment">How requests are to be treated with regard to children.</param>
/// <param name="TestDeviceIds">Devices that receive test adverts only.</param>
public sealed record RequestConfiguration(TagForChildDirectedTreatment ChildDirectedTreatment, IReadOnlyList<string> TestDeviceIds);

/// <summary>One advert request; the game never sets anything on it.</summary>
public sealed class AdRequest
{
}

/// <summary>Why a load or a show failed.</summary>
/// <param name="Code">The service's error code.</param>
/// <param name="Message">A developer-facing description.</param>
public sealed record AdError(int Code, string Message);

/// <summary>What a rewarded advert grants when it has been watched to its end.</summary>
public sealed record Reward(string Type, double Amount);

/// <summary>Banner sizes.</summary>
public enum AdSize
{
    /// <summary>The service's standard banner (320 x 50 points).</summary>
    Banner,
}

/// <summary>Where a banner stands on the screen.</summary>
public enum AdPosition
{
    /// <summary>Along the bottom edge, centred.</summary>
    Bottom,
    /// <summary>Along the top edge, centred.</summary>
    Top,
}
