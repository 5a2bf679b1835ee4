namespace BoxedBuilds.Game;

/// <summary>The analytics service the game reports its events to.</summary>
/// <remarks>Logging may be called from the main thread while the dependency check completes on a worker thread:
/// implementations are thread-safe.</remarks>
public interface IAnalyticsService
{
    /// <summary>Checks, and repairs where it can, what the service needs; the task runs in the background.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>Switches the collection of events on or off.</summary>
    void SetAnalyticsCollectionEnabled(bool enabled);

    /// <summary>Brings the service's default application instance up.</summary>
    void InitializeDefaultInstance();

    /// <summary>Logs an event without parameters.</summary>
    void LogEvent(string name);

    /// <summary>Logs an event with one text parameter.</summary>
    void LogEvent(string name, string parameterName, string parameterValue);
}

/// <summary>Outcome of the dependency check; 0 means everything the service needs is there.</summary>
public enum DependencyStatus
{
    /// <summary>Everything is there.</summary>
    Available = 0,
    /// <summary>A dependency is switched off.</summary>
    UnavailableDisabled,
    /// <summary>A dependency is present but broken.</summary>
    UnavailableInvalid,
    /// <summary>A dependency is missing.</summary>
    UnavailableMissing,
    /// <summary>The service may not use what it needs.</summary>
    UnavailablePermission,
    /// <summary>A dependency is being updated.</summary>
    UnavailableUpdating,
    /// <summary>A dependency needs an update.</summary>
    UnavailableUpdaterequired,
    /// <summary>Anything else.</summary>
    UnavailableOther,
}
