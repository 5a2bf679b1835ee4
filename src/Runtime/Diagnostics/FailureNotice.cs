namespace BoxedBuilds.Runtime;

/// <summary>Reports a failing side job (a file write the game can live without) once per run of failures.</summary>
/// <remarks>
/// The first failure writes one warning; later failures of the same run write nothing, so a full disk does not
/// flood the log with a line per event. The first success after failures writes one info line, and a failure after
/// that warns again. Safe to use from several threads.
/// </remarks>
public sealed class FailureNotice
{
    private readonly object _gate = new();
    private readonly Log _log;
    private bool _failing;

    /// <param name="log">Where the warning and the recovery line go.</param>
    public FailureNotice(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    /// <summary>An attempt failed: warns with <paramref name="message"/> unless the previous attempt failed too.</summary>
    public void Failed(string message)
    {
        lock (_gate)
        {
            if (_failing) return;
            _failing = true;
        }
        _log.Warning(message);
    }

    /// <summary>An attempt worked: after failures, says so once with <paramref name="message"/>.</summary>
    public void Succeeded(string message)
    {
        lock (_gate)
        {
            if (!_failing) return;
            _failing = false;
        }
        _log.Info(message);
    }

    /// <summary>Whether <paramref name="e"/> is a failure of the disk or of a file's name or kind, which a side job
    /// survives, rather than a fault of the code.</summary>
    public static bool IsFileFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;
}
