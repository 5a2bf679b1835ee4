namespace BoxedBuilds.Runtime;

/// <summary>The diagnostic log: info, warning and error lines for developers, never shown to the player.</summary>
/// <remarks>Thread-safe: background work (such as a service's start-up check) may write to it.</remarks>
public sealed class Log
{
    private readonly object _gate = new();
    private readonly List<ILogSink> _sinks = new();
    private readonly Func<DateTimeOffset> _clock;
    private int _errors;
    private int _warnings;

    /// <param name="clock">Time stamps for lines; tests pass a fixed clock.</param>
    public Log(Func<DateTimeOffset>? clock = null) => _clock = clock ?? (static () => DateTimeOffset.UtcNow);

    /// <summary>Error lines written so far.</summary>
    public int ErrorCount => Volatile.Read(ref _errors);

    /// <summary>Warning lines written so far.</summary>
    public int WarningCount => Volatile.Read(ref _warnings);

    /// <summary>Sends every later line to <paramref name="sink"/> too.</summary>
    public void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    /// <summary>Stops sending lines to <paramref name="sink"/>.</summary>
    public void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks.Remove(sink);
    }

    /// <summary>A plain diagnostic line.</summary>
    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Something unexpected that the game recovered from.</summary>
    public void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>A fault a developer must look at.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An exception thrown by game code, with its stack trace and where it came from.</summary>
    public void Exception(Exception exception, string where) =>
        Write(LogLevel.Error, $"Exception in {where}: {exception}");

    /// <summary>Writes one line at <paramref name="level"/> to every sink; a sink's failure is swallowed.</summary>
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Interlocked.Increment(ref _errors);
        else if (level == LogLevel.Warning) Interlocked.Increment(ref _warnings);
        var entry = new LogEntry(level, message, _clock());
        lock (_gate)
        {
            foreach (var sink in _sinks)
            {
                try { sink.Write(entry); }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // A full disk or a closed standard error must not take the game down with it; each sink
                    // reports its own trouble where it still can.
                }
            }
        }
    }
}
