namespace BoxedBuilds.Runtime;

/// <summary>Writes log lines to standard error, one line each, with their level.</summary>
public sealed class StandardErrorLogSink : ILogSink
{
    private readonly LogLevel _minimum;

    public StandardErrorLogSink(LogLevel minimum = LogLevel.Info) => _minimum = minimum;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < _minimum) return;
        Console.Error.WriteLine(LogFormat.Line(entry));
    }
}

/// <summary>The one text form of a log line, shared by every text sink.</summary>
public static class LogFormat
{
    public static string Line(in LogEntry entry) =>
        $"{entry.Timestamp.UtcDateTime:yyyy-MM-ddTHH:mm:ss.fffZ} {Level(entry.Level)} {entry.Message}";

    private static string Level(LogLevel level) => level switch
    {
        LogLevel.Info => "info ",
        LogLevel.Warning => "warn ",
        _ => "error",
    };
}
