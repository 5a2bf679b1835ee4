using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game;

/// <summary>Puts the game's local services in place for a session: the build settings shipped with the game, the
/// local advertising service of the scene, analytics appended to the data folder and the attribution record there.</summary>
/// <remarks>Called by the game's start (the content's <c>GameBoot.Start</c>) after <see cref="GameSession.Begin"/>
/// (which clears the service slots) and before the scene loads.</remarks>
public static class LocalServices
{
    /// <summary>Installs the services; the returned analytics service owns an open file and must be disposed at exit.</summary>
    /// <exception cref="BuildSettingsException">The shipped settings file is missing or malformed.</exception>
    public static JsonLinesAnalyticsService Install(Scene scene, string dataFolder, float adFillRate = 1f, BuildSettings? settings = null)
    {
        GameServices.Settings = settings ?? BuildSettings.Load(Path.Combine(AppContext.BaseDirectory, BuildSettings.FileName));
        var ads = scene.GetSystem<LocalAdService>();
        ads.FillRate = adFillRate;
        GameServices.Ads = ads;
        var analytics = new JsonLinesAnalyticsService(dataFolder, log: scene.Log);
        GameServices.Analytics = analytics;
        GameServices.Attribution = new FileAttributionService(dataFolder, scene.Log);
        return analytics;
    }
}
