using System.Text;

namespace BoxedBuilds.Runtime;

/// <summary>Appends log lines to a file, one <see cref="LogFormat.Line"/> each.</summary>
/// <remarks>
/// Every line goes to the operating system as one write before <see cref="Write"/> returns, so a crash of the
/// game loses nothing already logged (a power cut may still lose what the system had not stored yet). Lines are
/// never torn or interleaved, whatever thread writes them. Logging must never take the game down: when the file
/// cannot be opened or written, the sink says so once on standard error and drops lines instead of throwing.
/// After <see cref="Dispose"/> lines are dropped silently.
/// </remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The log's file name inside the data folder.</summary>
    public const string DefaultFileName = "game.log";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly LogLevel _minimum;
    private FileStream? _stream;
    private byte[] _buffer = new byte[512];
    private bool _reported;
    private bool _disposed;

    /// <summary>Opens <paramref name="filePath"/> for appending, creating it and its folder when missing.</summary>
    /// <param name="filePath">The log file.</param>
    /// <param name="minimum">Lines below this level are not written.</param>
    public FileLogSink(string filePath, LogLevel minimum = LogLevel.Info)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
        _minimum = minimum;
        try
        {
            string? folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // No buffering of our own: each line is handed to the system in one write. Others may read the file
            // while the game runs.
            _stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read | FileShare.Delete, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Report($"could not be opened ({e.Message}); log lines will not be written to it");
        }
    }

    /// <summary>A sink writing <see cref="DefaultFileName"/> in <paramref name="dataFolder"/>.</summary>
    public static FileLogSink InFolder(string dataFolder, LogLevel minimum = LogLevel.Info)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        return new FileLogSink(Path.Combine(dataFolder, DefaultFileName), minimum);
    }

    /// <summary>The full path of the log file.</summary>
    public string FilePath { get; }

    /// <summary>Whether lines currently reach the file (false once it failed to open or after disposal).</summary>
    public bool IsWriting
    {
        get { lock (_gate) return _stream is not null; }
    }

    /// <inheritdoc/>
    public void Write(in LogEntry entry)
    {
        if (entry.Level < _minimum) return;
        string line = LogFormat.Line(entry);
        lock (_gate)
        {
            if (_stream is null) return;
            int length = Utf8.GetMaxByteCount(line.Length) + 1;
            if (_buffer.Length < length) _buffer = new byte[Math.Max(length, _buffer.Length * 2)];
            int count = Utf8.GetBytes(line, 0, line.Length, _buffer, 0);
            _buffer[count++] = (byte)'\n';
            try
            {
                _stream.Write(_buffer, 0, count);
                _stream.Flush();
            }
            catch (Exception e) when (FailureNotice.IsFileFailure(e))
            {
                // A full disk may clear up later, so the file stays open; only the first failure is reported.
                Report($"could not be written ({e.Message}); log lines are being lost");
            }
        }
    }

    /// <summary>Closes the file; later lines are dropped.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            try { _stream?.Dispose(); }
            catch (IOException) { /* nothing is buffered, so nothing is lost */ }
            _stream = null;
        }
    }

    private void Report(string what)
    {
        if (_reported) return;
        _reported = true;
        try { Console.Error.WriteLine($"Log file {FilePath} {what}."); }
        catch (IOException) { /* standard error is gone too; nothing more to do */ }
    }
}
