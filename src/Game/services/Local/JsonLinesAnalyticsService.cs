using System.Globalization;
using System.Text;
using System.Text.Json;
using BoxedBuilds.Runtime;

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
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Func<DateTimeOffset> _clock;
    private readonly FailureNotice _failures;
    private FileStream? _file;
    private bool _mayEndMidLine;

    // Readable lines: "+01:00" rather than "\u002B01:00"; quotes, control characters and the like are still escaped.
    private static readonly JsonSerializerOptions s_plain = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private bool _collecting = true;
    private bool _disposed;

    /// <param name="dataFolder">The folder the file goes in; made if missing.</param>
    /// <param name="clock">Time stamps of the lines; tests pass a fixed clock.</param>
    /// <param name="log">Where a failing file is reported; none keeps failures quiet.</param>
    public JsonLinesAnalyticsService(string dataFolder, Func<DateTimeOffset>? clock = null, Log? log = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        DataFolder = dataFolder;
        FilePath = Path.Combine(dataFolder, FileName);
        _clock = clock ?? (static () => DateTimeOffset.Now);
        _failures = new FailureNotice(log ?? new Log());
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
            lock (_gate) EnsureFile();
            return DependencyStatus.Available;
        }
        catch (Exception e) when (FailureNotice.IsFileFailure(e))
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
            CloseFile();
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
        line.Append('\n');
        lock (_gate)
        {
            if (!_collecting || _disposed) return;
            try
            {
                var file = EnsureFile();
                // A line a failure cut short is ended first, so it stays one bad line instead of spoiling this one.
                if (_mayEndMidLine && file.Length > 0) line.Insert(0, '\n');
                file.Write(s_utf8.GetBytes(line.ToString()));
                _mayEndMidLine = false;
                _failures.Succeeded($"Analytics events are written to {FilePath} again.");
            }
            catch (Exception e) when (FailureNotice.IsFileFailure(e))
            {
                CloseFile();
                _mayEndMidLine = true;
                _failures.Failed($"Analytics events cannot be written to {FilePath} ({e.Message}); they are dropped, and each new event tries again.");
            }
        }
    }

    private FileStream EnsureFile()
    {
        if (_file is not null) return _file;
        Directory.CreateDirectory(DataFolder);
        // No buffering of our own: each line reaches the system in one write.
        _file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
        return _file;
    }

    private void CloseFile()
    {
        try { _file?.Dispose(); }
        catch (Exception e) when (FailureNotice.IsFileFailure(e)) { /* nothing is buffered, so nothing is lost */ }
        _file = null;
    }
}
