using System.Globalization;
using System.Text;
using System.Text.Json;

namespace BoxedBuilds.Game;

/// <summary>The analytics service of this build: every event is one JSON line appended to <c>analytics.jsonl</c>.</summary>
/// <remarks>
/// A line reads <c>{"time": "2026-01-01T12:00:00.000+00:00", "event": NAME, "params": {KEY: VALUE}}</c>. Each line is
/// flushed as it is written, so a crash loses nothing already logged. Calls may come from any thread; one lock keeps
/// lines whole and in order. While collection is switched off, events are dropped.
/// </remarks>
public sealed class JsonLinesAnalyticsService : IAnalyticsService, IDisposable
{
    /// <summary>The file name in the data folder.</summary>
    public const string FileName = "analytics.jsonl";

    private readonly object _gate = new();
    private readonly Func<DateTimeOffset> _clock;
    private StreamWriter? _writer;

    // Readable lines: "+01:00" rather than "\u002B01:00"; quotes, control characters and the like are still escaped.
    private static readonly JsonSerializerOptions s_plain = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private bool _collecting = true;
    private bool _disposed;

    /// <param name="dataFolder">The folder the file goes in; made if missing.</param>
    /// <param name="clock">Time stamps of the lines; tests pass a fixed clock.</param>
    public JsonLinesAnalyticsService(string dataFolder, Func<DateTimeOffset>? clock = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        DataFolder = dataFolder;
        FilePath = Path.Combine(dataFolder, FileName);
        _clock = clock ?? (static () => DateTimeOffset.Now);
    }

    /// <summary>The data folder.</summary>
    public string DataFolder { get; }

    /// <summary>Where the events go.</summary>
    public string FilePath { get; }

    /// <summary>Whether the default instance has been brought up.</summary>
    public bool IsUp { get; private set; }

    /// <summary>Checks in the background that the data folder exists and takes a file.</summary>
    /// <returns><see cref="DependencyStatus.Available"/>, or <see cref="DependencyStatus.UnavailablePermission"/> when the file cannot be opened.</returns>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() =>
    {
        try
        {
            Directory.CreateDirectory(DataFolder);
            lock (_gate) EnsureWriter();
            return DependencyStatus.Available;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DependencyStatus.UnavailablePermission;
        }
    });

    /// <inheritdoc/>
    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        lock (_gate) _collecting = enabled;
    }

    /// <inheritdoc/>
    public void InitializeDefaultInstance()
    {
        lock (_gate) IsUp = true;
    }

    /// <inheritdoc/>
    public void LogEvent(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Append(name, null, null);
    }

    /// <inheritdoc/>
    public void LogEvent(string name, string parameterName, string parameterValue)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parameterName);
        ArgumentNullException.ThrowIfNull(parameterValue);
        Append(name, parameterName, parameterValue);
    }

    /// <summary>Closes the file.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _writer?.Dispose();
            _writer = null;
        }
    }

    private void Append(string name, string? key, string? value)
    {
        var line = new StringBuilder(96);
        line.Append("{\"time\": ").Append(JsonSerializer.Serialize(_clock().ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture), s_plain));
        line.Append(", \"event\": ").Append(JsonSerializer.Serialize(name, s_plain));
        line.Append(", \"params\": {");
        if (key is not null) line.Append(JsonSerializer.Serialize(key, s_plain)).Append(": ").Append(JsonSerializer.Serialize(value, s_plain));
        line.Append("}}");
        lock (_gate)
        {
            if (!_collecting) return;
            ObjectDisposedException.ThrowIf(_disposed, this);
            var writer = EnsureWriter();
            writer.Write(line);
            writer.Write('\n');
            writer.Flush();
        }
    }

    private StreamWriter EnsureWriter()
    {
        if (_writer is not null) return _writer;
        Directory.CreateDirectory(DataFolder);
        var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
        _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        return _writer;
    }
}
