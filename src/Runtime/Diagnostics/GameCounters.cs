namespace BoxedBuilds.Runtime;

/// <summary>Named whole-number counters the game keeps about a run (boxes opened, pieces placed...).</summary>
/// <remarks>The app writes them into its <c>--report</c> file at exit, so tests of whole runs can read what happened.</remarks>
public sealed class GameCounters
{
    private readonly object _gate = new();
    private readonly Dictionary<string, long> _values = new(StringComparer.Ordinal);

    /// <summary>Adds <paramref name="by"/> to the counter (created at 0).</summary>
    public void Increment(string name, long by = 1)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        lock (_gate)
        {
            _values.TryGetValue(name, out var v);
            _values[name] = v + by;
        }
    }

    /// <summary>Sets the counter to <paramref name="value"/>.</summary>
    public void Set(string name, long value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        lock (_gate) _values[name] = value;
    }

    /// <summary>The counter's value; 0 when it was never touched.</summary>
    public long Get(string name)
    {
        lock (_gate) return _values.TryGetValue(name, out var v) ? v : 0;
    }

    /// <summary>A copy of every counter, sorted by name.</summary>
    public SortedDictionary<string, long> Snapshot()
    {
        lock (_gate) return new SortedDictionary<string, long>(_values, StringComparer.Ordinal);
    }
}
