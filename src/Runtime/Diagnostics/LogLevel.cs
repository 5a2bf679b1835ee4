namespace BoxedBuilds.Runtime;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the diagnostic log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTimeOffset Timestamp);

/// <summary>Where log lines go: standard error, a file, a test's memory.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
