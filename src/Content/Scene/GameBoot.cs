using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>How a game session is started: what the host (the app, a test, a benchmark) chooses.</summary>
public sealed record GameBootOptions
{
    /// <summary>The build settings; null reads the file shipped beside the game.</summary>
    public BuildSettings? Settings { get; init; }

    /// <summary>Share of advert requests the local advertising service fills, 0 to 1.</summary>
    public float AdFill { get; init; } = 1f;

    /// <summary>No adverts: the golden pack is granted at once and no interstitials are checked.</summary>
    public bool NoAds { get; init; }

    /// <summary>The player's settings (sound, shadows, fullscreen) are read from and saved to the data folder;
    /// otherwise they start from the defaults and live only as long as the session.</summary>
    public bool KeepPlayerSettings { get; init; }
}

/// <summary>The one way a game session starts: the session is begun, the local services are put in place and the
/// scene is built, in the order the controllers rely on.</summary>
/// <remarks>
/// <para>Beginning the session defines the game's tags and creation order and forgets the previous session's
/// registrations and services; the services must be in place before the content loads, because the controllers reach
/// them while they are created; the content is built in one load, so every controller comes alive in that order.</para>
/// <para>Dispose the result when the session ends: it closes the analytics file.</para>
/// </remarks>
public static class GameBoot
{
    /// <summary>Starts the game on <paramref name="scene"/> with its progress in <paramref name="preferences"/> and
    /// its analytics and attribution files in <paramref name="dataFolder"/>.</summary>
    /// <exception cref="BuildSettingsException">No settings were given and the shipped file is missing or malformed.</exception>
    public static BootedGame Start(Scene scene, PreferenceStore preferences, string dataFolder, LevelLibrary levels, GameBootOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(preferences);
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(levels);
        options ??= new GameBootOptions();
        GameSession.Begin(scene, preferences);
        var analytics = LocalServices.Install(scene, dataFolder, options.AdFill, options.Settings);
        try
        {
            var content = GameScene.Build(scene, levels);
            if (options.KeepPlayerSettings) content.Settings.Use(new SettingsFile(dataFolder, scene.Log));
            // Before the first frame, when the ad manager reads it.
            content.Game.noAds = options.NoAds;
            return new BootedGame(content, analytics);
        }
        catch
        {
            analytics.Dispose();
            throw;
        }
    }
}

/// <summary>A started game session: the built content and the services it owns.</summary>
public sealed class BootedGame : IDisposable
{
    internal BootedGame(GameScene content, JsonLinesAnalyticsService analytics)
    {
        Content = content;
        Analytics = analytics;
    }

    /// <summary>The built content: the scene's controls and controllers.</summary>
    public GameScene Content { get; }

    /// <summary>The analytics service of the session, writing to the data folder.</summary>
    public JsonLinesAnalyticsService Analytics { get; }

    /// <summary>Closes the analytics file.</summary>
    public void Dispose() => Analytics.Dispose();
}
