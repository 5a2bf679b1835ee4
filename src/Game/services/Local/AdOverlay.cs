namespace BoxedBuilds.Game;

/// <summary>The full-screen advert on screen, as the window draws it.</summary>
/// <param name="Format">Interstitial or rewarded.</param>
/// <param name="AdUnitId">The advert unit it was loaded for.</param>
/// <param name="SecondsLeft">Real seconds until it closes by itself (and, if rewarded, earns its reward).</param>
/// <param name="Duration">Real seconds it stays open in all.</param>
public readonly record struct AdOverlay(AdFormat Format, string AdUnitId, float SecondsLeft, float Duration);
