/*
 * Appends entries of every level to one list, in arrival order, under a shared lock.
 */
namespace BoxedBuilds.Runtime;

/// <summary>Keeps log lines in memory, for tests and for reports.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly List<LogEntry> _entries = new();

    public void Write(in LogEntry entry)
    {
        lock (_gate) _entries.Add(entry);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        // A copy, so callers can enumerate it while other threads write or clear.
        get { lock (_gate) return _entries.ToArray(); }
    }

    /// <summary>
    /// Filters the snapshot taken when this property is read.
    /// </summary>
    public IEnumerable<LogEntry> Errors => Entries.Where(static e => e.Level == LogLevel.Error);

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }
}
