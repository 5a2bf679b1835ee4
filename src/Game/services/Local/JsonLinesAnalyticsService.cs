using System.Buffers;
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
    private static readonly JsonWriterOptions s_plain = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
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
        line.Append("{\"time\": ");
        AppendString(line, _clock().ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture));
        line.Append(", \"event\": ");
        AppendString(line, name);
        line.Append(", \"params\": {");
        if (key is not null && value is not null)
        {
            AppendString(line, key);
            line.Append(": ");
            AppendString(line, value);
        }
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

    /// <summary>Appends <paramref name="text"/> as a JSON string, written as the serializer writes one but without its
    /// reflection, which made the first event of a run (a level's win) cost a frame.</summary>
    private static void AppendString(StringBuilder line, string text)
    {
        var json = new ArrayBufferWriter<byte>(text.Length + 16);
        using (var writer = new Utf8JsonWriter(json, s_plain)) writer.WriteStringValue(text);
        line.Append(s_utf8.GetString(json.WrittenSpan));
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
