namespace BoxedBuilds.Game.Tests;

/// <summary>An analytics service that keeps what it is told, for tests; its dependency check answers <see cref="Status"/>.</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    private readonly object _gate = new();
    private readonly List<(string Name, string? Key, string? Value)> _events = new();

    public DependencyStatus Status { get; set; } = DependencyStatus.Available;
    public int Checks { get; private set; }
    public bool? CollectionEnabled { get; private set; }
    public bool IsUp { get; private set; }

    public IReadOnlyList<(string Name, string? Key, string? Value)> Events
    {
        get { lock (_gate) return [.. _events]; }
    }

    public IEnumerable<string> Names => Events.Select(static e => e.Name);

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        Checks++;
        return Task.Run(() => Status);
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;
    public void InitializeDefaultInstance() => IsUp = true;

    /// <summary>When set, every event is refused with this exception, as a failing service would.</summary>
    public Exception? Refusal { get; set; }

    public void LogEvent(string name)
    {
        if (Refusal is { } refusal) throw refusal;
        lock (_gate) _events.Add((name, null, null));
    }

    public void LogEvent(string name, string parameterName, string parameterValue)
    {
        if (Refusal is { } refusal) throw refusal;
        lock (_gate) _events.Add((name, parameterName, parameterValue));
    }
}

/// <summary>An attribution service that keeps the configurations it was started with.</summary>
public sealed class RecordingAttribution : IAttributionService
{
    public List<AttributionConfig> Starts { get; } = new();

    /// <summary>When set, the start is refused with this exception.</summary>
    public Exception? Refusal { get; set; }

    public void Start(AttributionConfig config)
    {
        if (Refusal is { } refusal) throw refusal;
        Starts.Add(config);
    }
}
