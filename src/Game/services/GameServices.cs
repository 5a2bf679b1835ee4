namespace BoxedBuilds.Game;

/// <summary>The outside services the monetisation and analytics controllers talk to, chosen by whoever starts the game.</summary>
/// <remarks>
/// The game's start (the content's <c>GameBoot.Start</c>) sets them after <see cref="GameSession.Begin"/> (which
/// forgets the previous session's) and before the content is loaded: the controllers reach them during creation and
/// start-up. A controller that needs one that is not set fails with a message naming it.
/// </remarks>
public static class GameServices
{
    private static IAdService? s_ads;
    private static IAnalyticsService? s_analytics;
    private static IAttributionService? s_attribution;
    private static BuildSettings? s_settings;

    static GameServices() => GameSession.RegisterReset(static () =>
    {
        s_ads = null;
        s_analytics = null;
        s_attribution = null;
        s_settings = null;
        Today = LocalToday;
    });

    /// <summary>The advertising service.</summary>
    public static IAdService Ads
    {
        get => s_ads ?? throw NotSet(nameof(Ads));
        set => s_ads = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The analytics service.</summary>
    public static IAnalyticsService Analytics
    {
        get => s_analytics ?? throw NotSet(nameof(Analytics));
        set => s_analytics = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The install-attribution service.</summary>
    public static IAttributionService Attribution
    {
        get => s_attribution ?? throw NotSet(nameof(Attribution));
        set => s_attribution = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The build's advert units, test devices and attribution token.</summary>
    public static BuildSettings Settings
    {
        get => s_settings ?? throw NotSet(nameof(Settings));
        set => s_settings = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Today's local calendar date, for the day-0 rule of the adverts; tests replace it.</summary>
    public static Func<DateOnly> Today { get; set; } = LocalToday;

    private static DateOnly LocalToday() => DateOnly.FromDateTime(DateTime.Now);

    private static InvalidOperationException NotSet(string what) =>
        new($"GameServices.{what} is not set: the services are set after GameSession.Begin and before loading the content (GameBoot.Start does it).");
}
