namespace BoxedBuilds.Game;

/// <summary>The install-attribution service, started once per run.</summary>
public interface IAttributionService
{
    /// <summary>Starts the service with <paramref name="config"/>.</summary>
    void Start(AttributionConfig config);
}

/// <summary>Where the attribution service reports to.</summary>
public enum AttributionEnvironment
{
    /// <summary>The service's test environment.</summary>
    Sandbox,
    /// <summary>The service's production environment.</summary>
    Production,
}

/// <summary>The start configuration of the attribution service.</summary>
/// <param name="AppToken">The app's token with the service.</param>
/// <param name="Environment">Test or production.</param>
public sealed record AttributionConfig(string AppToken, AttributionEnvironment Environment);
